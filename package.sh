#!/usr/bin/env bash
# Builds the game's release into OUT (default: dist/):
#   crease_VERSION_amd64.deb        the Debian package (dpkg -i): crease on the PATH, the menu entry, icons, licences
#   crease-VERSION-linux-x64.tar.gz the same tree (usr/...) for any other Linux: unpack and run usr/bin/crease
#   crease-VERSION-win-x64/         self-contained folder: Crease.exe, content/, raylib.dll
#   crease-VERSION-osx-arm64/       self-contained folder: Crease, content/, libraylib.dylib
# Each build is self-contained (no .NET needed where it runs) and compiled ahead of time (ReadyToRun).
# Needs the .NET SDK and dpkg-deb; NuGet must be reachable the first time, for the runtime packs.
# Usage: ./package.sh [OUT] [--linux-only]
set -euo pipefail
root=$(cd "$(dirname "$0")" && pwd)
out=$root/dist
linux_only=false
for arg in "$@"; do
  case $arg in
    --linux-only) linux_only=true ;;
    -h | --help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) out=$arg ;;
  esac
done
mkdir -p "$out"
out=$(cd "$out" && pwd)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/src/Crease.App/Crease.App.csproj")
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# The build's own output and intermediate folders, away from the source tree's bin/ and obj/, so that a
# package build never disturbs a build or a test run in progress there.
# Each platform builds in folders of its own, so that the platforms build at the same time.
build=$out/.build
publish() {
  local rid=$1 dir=$2
  rm -rf "$dir"
  dotnet publish "$root/src/Crease.App" -c Release -r "$rid" --self-contained \
    -p:PublishReadyToRun=true -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false \
    --artifacts-path "$build/$rid" -o "$dir" -nologo -v quiet
}

# Fails unless DIR holds the game's program, its content and the window library of its platform.
check_folder() {
  local dir=$1 program=$2 native=$3 missing=()
  for f in "$program" Crease.dll "$native" content/settings.json content/levels content/shaders content/fonts; do
    [ -e "$dir/$f" ] || missing+=("$f")
  done
  if [ ${#missing[@]} -gt 0 ]; then
    echo "package.sh: $dir lacks ${missing[*]}" >&2
    exit 1
  fi
}

# The other platforms' folders are published beside the Linux build and its packing; each says how it ended.
others=()
# A build that fails leaves the others to end before the script does, so that nothing writes to OUT after it.
trap 'wait' EXIT
if [ "$linux_only" = false ]; then
  echo "Publishing win-x64 and osx-arm64 beside linux-x64"
  (publish win-x64 "$out/crease-${version}-win-x64" && check_folder "$out/crease-${version}-win-x64" Crease.exe raylib.dll) &
  others+=($!)
  (publish osx-arm64 "$out/crease-${version}-osx-arm64" && check_folder "$out/crease-${version}-osx-arm64" Crease libraylib.dylib) &
  others+=($!)
fi

echo "Publishing linux-x64"
tree=$out/crease_${version}_amd64
rm -rf "$tree"
lib=$tree/usr/lib/crease
publish linux-x64 "$lib"
check_folder "$lib" Crease libraylib.so

# The tree both packages share.
mkdir -p "$tree/usr/bin" "$tree/usr/share/applications" "$tree/usr/share/doc/crease"
ln -s ../lib/crease/Crease "$tree/usr/bin/crease"
install -m 644 "$root/packaging/crease.desktop" "$tree/usr/share/applications/crease.desktop"
for icon in "$root"/packaging/icons/*.png; do
  size=$(basename "$icon" .png)
  install -D -m 644 "$icon" "$tree/usr/share/icons/hicolor/$size/apps/crease.png"
done
doc=$tree/usr/share/doc/crease
install -m 644 "$root/packaging/copyright" "$doc/copyright"
install -m 644 "$root/content/LICENSES.md" "$doc/LICENSES.md"
install -m 644 "$root/content/icons/LICENSE.txt" "$doc/MIT-pictures.txt"
install -m 644 "$root/content/fonts/OFL.txt" "$doc/OFL-fonts.txt"
# The runtime's own licence and notices, from the runtime pack this build took the runtime from.
runtime_version=$(sed -n 's:.*"runtimepack\.Microsoft\.NETCore\.App\.Runtime\.linux-x64/\([^"]*\)".*:\1:p' "$lib/Crease.deps.json" | head -n 1)
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')
runtime_pack=$packages/microsoft.netcore.app.runtime.linux-x64/$runtime_version
install -m 644 "$runtime_pack/LICENSE.TXT" "$doc/MIT-dotnet.txt"
install -m 644 "$runtime_pack/THIRD-PARTY-NOTICES.TXT" "$doc/THIRD-PARTY-NOTICES-dotnet.txt"
# Installed files are read-only to everyone but root; the game writes only to the player's data folder.
find "$tree/usr" -type d -exec chmod 755 {} +
find "$tree/usr" -type f -exec chmod 644 {} +
chmod 755 "$lib/Crease" "$lib/createdump"

echo "Packing the Debian package"
mkdir -p "$tree/DEBIAN"
installed_size=$(du -sk "$tree/usr" | cut -f1)
cat > "$tree/DEBIAN/control" <<CONTROL
Package: crease
Version: $version
Architecture: amd64
Maintainer: Crease developers <crease@localhost>
Installed-Size: $installed_size
Depends: libc6 (>= 2.31), libgcc-s1, libstdc++6, libicu72 | libicu76 | libicu74 | libicu71 | libicu70 | libicu67, libgl1, libx11-6
Recommends: xdg-utils, libnotify-bin
Section: games
Priority: optional
Description: paper-folding puzzle game
 Each level is a sheet of paper with a picture printed on it and dashed fold lines.
 Fold it in the right order and the picture comes together. Played with the mouse,
 the keyboard or a gamepad.
CONTROL
deb=$out/crease_${version}_amd64.deb
# The tarball is packed from the same tree while the package is (it takes only usr/, not DEBIAN/).
dpkg-deb --root-owner-group -Zxz -z6 --build "$tree" "$deb" >/dev/null &
deb_pid=$!

echo "Packing the tarball"
tarball=$out/crease-${version}-linux-x64.tar.gz
tar -C "$tree" --owner=0 --group=0 --numeric-owner -czf "$tarball" usr
wait "$deb_pid"
rm -rf "$tree/DEBIAN"

for pid in "${others[@]}"; do
  if ! wait "$pid"; then
    echo "package.sh: a platform's build failed (see above)" >&2
    exit 1
  fi
done
rm -rf "$tree"
echo "Built in $out:"
(cd "$out" && ls -d crease*)
