#:project ../Crease.Content/Crease.Content.csproj
// Renders the game's UI pictures that come from an icon set into content/ui, with the content tool's renderer.
// The sets are the npm packages of content/icons/package.json: run "npm install" in content/icons first.
// Usage, from the repository root: dotnet run tools/ui/make-ui-images.cs
using System.Text.Json;
using Crease.Content.Icons;

var root = Directory.GetCurrentDirectory();
var set = Path.Combine(root, "content", "icons", "node_modules", "@iconify-json", "fluent-emoji-flat", "icons.json");
if (!File.Exists(set))
{
    Console.Error.WriteLine($"The icon set is not installed ({set}): run npm install in content/icons.");
    return 1;
}
using var document = JsonDocument.Parse(File.ReadAllBytes(set));
var pictures = new[]
{
    ("backhand-index-pointing-up", "pointing-hand.png"),
    ("light-bulb", "hint.png"),
    ("counterclockwise-arrows-button", "restart.png"),
    ("next-track-button", "skip.png"),
    ("framed-picture", "levels.png"),
    ("film-frames", "video.png"),
};
Directory.CreateDirectory(Path.Combine(root, "content", "ui"));
foreach (var (name, file) in pictures)
{
    var svg = IconRenderer.ToSvg(document.RootElement, name);
    if (svg is null)
    {
        Console.Error.WriteLine($"No icon named {name} in the set.");
        return 1;
    }
    var png = IconRenderer.Render(svg);
    File.WriteAllBytes(Path.Combine(root, "content", "ui", file), png);
    Console.WriteLine($"content/ui/{file} ({png.Length} bytes)");
}
return 0;
