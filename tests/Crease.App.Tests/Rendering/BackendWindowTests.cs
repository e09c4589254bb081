/*
 * Checks what the window backend really draws, times and loads, by running short scenes in a
 * window and examining the result. Most tests hand WindowRun.Run a routine, some with a scene
 * builder as well; the routine stores its findings in captured locals, and the test asserts on
 * them once Run has returned. Drawing tests build their scenes from OrthographicCamera and Quad,
 * take a picture through Capture and look up colours at the places Pixel works out, so these
 * helpers must agree on the view. Font tests load and compare inside the routine, where the
 * window's graphics context is at hand.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Numerics;
using Crease.Engine;

namespace Crease.App.Tests.Rendering;

/// <summary>What the window backend does for any scene: cameras, materials and blocks, capture, fonts.</summary>
[Collection(DisplayCollection.Name)]
public sealed class BackendWindowTests
{
    /// <summary>
    /// At 320 by 240 a camera showing y from -3 to 3 shows x from -4 to 4, so one world unit is 40
    /// pixels. The positions the tests sample, such as x = 2 or -2, rely on that width.
    /// </summary>
    private const int Width = 320;
    private const int Height = 240;

    /// <summary>
    /// Three quads go through one shader, and the first two share one material. The block is set on
    /// the first renderer alone, so blue on the second shows that the override did not leak into
    /// the shared material. The third material never gets a _Color, which leaves the shader's
    /// default, white.
    /// </summary>
    [WindowFact]
    public void Renderer_blocks_override_the_material_and_unset_values_fall_back_to_the_shader_default()
    {
        Screenshot shot = null!;
        // Components such as 0.1 fall between two byte values (25.5 of 255), so the picture cannot
        // match exactly; the asserts therefore allow a distance of up to 3.
        var blue = new Color(0.1f, 0.2f, 0.9f);
        var red = new Color(0.9f, 0.1f, 0.1f);
        var (_, errors) = WindowRun.Run(Width, Height, _ => Capture(s => shot = s), () =>
        {
            OrthographicCamera(depth: 0, CameraClearFlags.SolidColor, Color.Black);
            var unlit = Shader.FromFiles(TestContent.Shaders, "unlit");
            var shared = new Material(unlit);
            shared.Properties.SetColor("_Color", blue);
            var withBlock = Quad("red by its block", new Vector3(-2, 0, 0), shared);
            var block = new MaterialPropertyBlock();
            block.SetColor("_Color", red);
            withBlock.SetPropertyBlock(block);
            Quad("blue from the material", new Vector3(0, 0, 0), shared);
            Quad("white by default", new Vector3(2, 0, 0), new Material(unlit));
        });

        Assert.Empty(errors);
        Assert.InRange(shot.Distance(Pixel(-2, 0), red), 0, 3);
        Assert.InRange(shot.Distance(Pixel(0, 0), blue), 0, 3);
        Assert.InRange(shot.Distance(Pixel(2, 0), Color.White), 0, 3);
        // The quads reach only from y = -0.5 to 0.5, so a point at y = 2.5 shows the camera's own
        // clear colour.
        Assert.InRange(shot.Distance(Pixel(0, 2.5f), Color.Black), 0, 3);
    }

    /// <summary>
    /// The expected picture needs both the order and the kind of clear to be right. If the depth 0
    /// camera drew last, its solid grey would wipe out the left copy; if the depth 1 camera cleared
    /// colour too, the middle copy would be gone.
    /// </summary>
    [WindowFact]
    public void Cameras_draw_in_depth_order_and_a_depth_clear_keeps_what_came_before()
    {
        Screenshot shot = null!;
        var grey = new Color(0.5f, 0.5f, 0.5f);
        WindowRun.Run(Width, Height, _ => Capture(s => shot = s), () =>
        {
            // Added first but deeper, so it draws second; it stands 2 to the right and clears depth only,
            // so the quad shows twice: in the middle from the first camera, 2 to the left from this one.
            var second = OrthographicCamera(depth: 1, CameraClearFlags.Depth, Color.Black);
            // Moving the camera to x = 2 shifts the quad at world 0 to -2 in its view, which is
            // pixel column 80 instead of 160.
            second.Transform.Position += new Vector3(2, 0, 0);
            OrthographicCamera(depth: 0, CameraClearFlags.SolidColor, grey);
            Quad("quad", Vector3.Zero, new Material(Shader.FromFiles(TestContent.Shaders, "unlit")));
        });

        Assert.InRange(shot.Distance(Pixel(0, 0), Color.White), 0, 3);
        Assert.InRange(shot.Distance(Pixel(-2, 0), Color.White), 0, 3);
        // Neither camera sees the quad here, so grey proves that the second camera's black
        // background was not painted.
        Assert.InRange(shot.Distance(Pixel(2, 0), grey), 0, 3);
    }

    [WindowFact]
    public void Pictures_read_from_files_keep_their_colour_drawn_far_smaller_and_larger_than_they_are()
    {
        // Their smaller levels are made as the files are read, side by side, for the first frame: each level must be there.
        var directory = Directory.CreateTempSubdirectory("crease-mipmaps-").FullName;
        // Built from whole bytes so that Picture can turn the colour back into the same bytes for
        // the file.
        var green = Color.FromBytes(40, 160, 90, 255);
        var orange = Color.FromBytes(230, 120, 40, 255);
        var greenFile = Picture(directory, "green.png", 256, 256, green);
        var orangeFile = Picture(directory, "orange.png", 96, 54, orange);
        try
        {
            Screenshot shot = null!;
            var (_, errors) = WindowRun.Run(Width, Height, _ => Capture(s => shot = s), () =>
            {
                OrthographicCamera(depth: 0, CameraClearFlags.SolidColor, Color.Black);
                var unlit = Shader.FromFiles(TestContent.Shaders, "unlit");
                // A quarter of a unit is 10 pixels, so the 256 pixel picture is shrunk about 25
                // times and has to be read from one of its small levels.
                Quad("small", new Vector3(-2, 0, 0), new Material(unlit) { MainTexture = Texture2D.FromPng(greenFile) }).Transform.LocalScale = new Vector3(0.25f, 0.25f, 1);
                // 2.5 units are 100 pixels, a little more than the picture's 96 and nearly twice
                // its 54. The quad spans x from 0.25 to 2.75, clear of the small one at -2.
                Quad("large", new Vector3(1.5f, 0, 0), new Material(unlit) { MainTexture = Texture2D.FromPng(orangeFile) }).Transform.LocalScale = new Vector3(2.5f, 2.5f, 1);
            });

            Assert.Empty(errors);
            Assert.InRange(shot.Distance(Pixel(-2, 0), green), 0, 4);
            Assert.InRange(shot.Distance(Pixel(1.5f, 0), orange), 0, 4);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// Writes a plain one-colour picture and returns its path. One colour means that each smaller
    /// level must have that colour too, so a missing or wrong level shows as a different pixel.
    /// </summary>
    private static string Picture(string directory, string name, int width, int height, Color color)
    {
        var path = Path.Combine(directory, name);
        // Rounding matters because a cast alone cuts off the fraction: 40 / 255 * 255 may come out
        // just under 40 and would become 39.
        var (r, g, b) = ((byte)Math.Round(color.R * 255), (byte)Math.Round(color.G * 255), (byte)Math.Round(color.B * 255));
        var image = Raylib_cs.Raylib.GenImageColor(width, height, new Raylib_cs.Color(r, g, b, (byte)255));
        Assert.True(Raylib_cs.Raylib.ExportImage(image, path));
        Raylib_cs.Raylib.UnloadImage(image);
        return path;
    }

    /// <summary>A second of real time in the window is a second of the run's clock, or about the clock rate's seconds when it is set.</summary>
    [WindowTheory]
    [InlineData(1.0, 0.95, 1.5)]
    [InlineData(4.0, 2.5, 6.0)]
    public void The_run_s_clock_goes_at_the_rate_it_is_given(double rate, double least, double most)
    {
        var gameTime = WindowThread.Invoke(() =>
        {
            using var run = RunContext.Enter(new RunContext());
            var runtime = new EngineRuntime(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height });
            // MaxSeconds limits the run by real time while ClockRate scales game time, so the game
            // time seen at the end measures the rate: about 1 at rate 1 and about 4 at rate 4.
            var host = new Crease.Engine.Raylib.RaylibHost(new Crease.Engine.Raylib.WindowOptions { KeepWindowOpen = true, Title = "Crease clock check", Width = Width, Height = Height, MaxSeconds = 1, ClockRate = rate, WaitWhenStill = false });
            var seen = 0.0;
            IEnumerator Watch()
            {
                while (true)
                {
                    // Overwritten in each frame, so the value of the last frame is what remains
                    // once the host has stopped.
                    seen = Time.GameTime;
                    yield return null;
                }
            }
            Assert.True(host.Run(runtime, rt =>
            {
                rt.App.TargetFrameRate = 60;
                new SceneObject("Clock").AddComponent<SceneScript>(s => s.script = Watch);
            }));
            return seen;
        });

        // The run ends in the first frame after a second of real time; frames at their pace each gain up to a tenth of a second.
        Assert.InRange(gameTime, least, most);
    }

    [WindowFact]
    public void A_png_capture_holds_the_window_size()
    {
        byte[]? png = null;
        WindowRun.Run(Width, Height, _ => CaptureRoutine());

        Assert.NotNull(png);
        // A PNG opens with an 8 byte signature starting with 0x89. The first chunk follows with a
        // 4 byte length, so its type stands at 12, the width at 16 and the height at 20, both
        // big-endian.
        Assert.Equal((byte)0x89, png[0]);
        Assert.Equal("IHDR"u8.ToArray(), png[12..16]);
        Assert.Equal((Width, Height), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));

        IEnumerator CaptureRoutine()
        {
            // The capture waits until the frame has been drawn; taken earlier in the frame, it
            // could miss what the cameras draw.
            yield return Wait.EndOfFrame;
            png = ScreenCapture.CaptureScreenshotAsPng();
        }
    }

    [WindowFact]
    public void The_shipped_font_has_the_glyphs_of_latin_vietnamese_and_cyrillic_texts()
    {
        const string text = "Màn chơi tiếp theo: Đường gấp giấy, ước mơ, Ảnh. Größe, naïve, Łódź, şık. Привет, мир! «1–2 €»";
        var missing = new List<char>();
        // Starts at zero so that the size assert fails if the routine never ran, a case in which
        // the empty list of missing glyphs would prove nothing.
        var sizes = (0, 0);
        WindowRun.Run(Width, Height, host => Check(host));

        Assert.Empty(missing);
        Assert.Equal((48, 48), sizes);

        IEnumerator Check(Crease.Engine.Raylib.RaylibHost host)
        {
            foreach (var file in new[] { "Nunito-Regular.ttf", "Nunito-ExtraBold.ttf" })
            {
                var font = new Font(Path.Combine(TestContent.Fonts, file), 48);
                var loaded = host.Renderer!.Fonts.Get(font);
                // Keeps the sizes of both fonts: the first pass fills both places with its own
                // size, the second puts its size first and moves the earlier one to the second
                // place.
                sizes = (loaded.BaseSize, sizes.Item1 == 0 ? loaded.BaseSize : sizes.Item1);
                missing.AddRange(text.Where(c => !char.IsWhiteSpace(c) && !host.Renderer.Fonts.HasGlyph(font, c)));
            }
            yield return null;
        }
    }

    /// <summary>A font rasterised on a pool thread and uploaded on the window thread is the font Raylib's own loader makes in one step.</summary>
    [WindowTheory]
    [InlineData("Nunito-ExtraBold.ttf", 64)]
    [InlineData("Nunito-ExtraBold.ttf", 13)]
    [InlineData("Nunito-Regular.ttf", 46)]
    public void A_font_rasterised_off_the_window_thread_is_the_one_the_loader_makes(string file, int size)
    {
        var differences = new List<string>();
        WindowRun.Run(Width, Height, _ => Compare());

        Assert.Empty(differences);

        IEnumerator Compare()
        {
            var path = Path.Combine(TestContent.Fonts, file);
            var codepoints = Crease.Engine.Raylib.FontGlyphs.Codepoints;
            // The loader gets the codepoint list explicitly while FontRaster.Start takes none. The
            // glyph counts and their order have to match, or FontDifferences reports it.
            var loaded = Raylib_cs.Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            var raster = Crease.Engine.Raylib.FontRaster.Start(path, size).Finish();
            try
            {
                differences.AddRange(FontDifferences(loaded, raster));
            }
            finally
            {
                Raylib_cs.Raylib.UnloadFont(loaded);
                Raylib_cs.Raylib.UnloadFont(raster);
            }
            // A method returning IEnumerator needs a yield to be a routine at all; the work is
            // already done by this point.
            yield return null;
        }
    }

    /// <summary>A file the loader cannot read, or cannot read as a font, gives what the loader gives: no font, or the built-in one.</summary>
    [WindowFact]
    public void A_font_file_that_cannot_be_rasterised_gives_what_the_loader_gives()
    {
        var directory = Directory.CreateTempSubdirectory("crease-font-raster-").FullName;
        var results = new List<(string Case, bool LoaderValid, bool RasterValid, uint LoaderTexture, uint RasterTexture)>();
        try
        {
            var notAFont = Path.Combine(directory, "notes.txt");
            // A sound font under a .txt name, so that only the file name can make the loader
            // refuse it.
            File.Copy(Path.Combine(TestContent.Fonts, "Nunito-Regular.ttf"), notAFont);
            var damaged = Path.Combine(directory, "damaged.ttf");
            File.WriteAllBytes(damaged, [0, 1, 0, 0, 0, 0, 0, 0]);
            WindowRun.Run(Width, Height, _ => Compare(("missing", Path.Combine(directory, "missing.ttf")), ("not a font file name", notAFont), ("damaged", damaged)));
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }

        // Without this count the loop below would pass on an empty list if the routine had not run
        // to its end.
        Assert.Equal(3, results.Count);
        foreach (var result in results)
        {
            Assert.True(result.LoaderValid == result.RasterValid, $"{result.Case}: the loader's font is {(result.LoaderValid ? "" : "not ")}valid, the raster's is {(result.RasterValid ? "" : "not ")}");
            Assert.True(result.LoaderTexture == result.RasterTexture, $"{result.Case}: the loader gives texture {result.LoaderTexture}, the raster {result.RasterTexture}");
        }

        IEnumerator Compare(params (string Case, string Path)[] files)
        {
            var codepoints = Crease.Engine.Raylib.FontGlyphs.Codepoints;
            // Texture ids differ between two separate loads, so they are reduced to 0 for none, 1
            // for the built-in font and 2 for any other. Two fonts loaded separately thus both
            // count as 2 and compare equal.
            var builtIn = Raylib_cs.Raylib.GetFontDefault().Texture.Id;
            foreach (var (name, path) in files)
            {
                var loaded = Raylib_cs.Raylib.LoadFontEx(path, 32, codepoints, codepoints.Length);
                var raster = Crease.Engine.Raylib.FontRaster.Start(path, 32).Finish();
                // Only which font it is matters here: the built-in one (its texture), or none (texture 0).
                results.Add((name, Raylib_cs.Raylib.IsFontValid(loaded), Raylib_cs.Raylib.IsFontValid(raster),
                    loaded.Texture.Id == builtIn ? 1u : loaded.Texture.Id == 0 ? 0u : 2u, raster.Texture.Id == builtIn ? 1u : raster.Texture.Id == 0 ? 0u : 2u));
                foreach (var font in new[] { loaded, raster })
                {
                    // Either load may have returned the built-in font, which belongs to Raylib and
                    // must stay usable, so only fonts made here are released.
                    if (font.Texture.Id != builtIn && Raylib_cs.Raylib.IsFontValid(font))
                        Raylib_cs.Raylib.UnloadFont(font);
                }
            }
            yield return null;
        }
    }

    /// <summary>
    /// Lists how two fonts differ, going from the cheap checks to the costly one: the header, then
    /// each glyph, then the atlas pixels. An empty list means equal. It reads textures back, so it
    /// has to run on the window thread.
    /// </summary>
    private static unsafe List<string> FontDifferences(Raylib_cs.Font expected, Raylib_cs.Font actual)
    {
        var differences = new List<string>();
        if ((expected.BaseSize, expected.GlyphCount, expected.GlyphPadding) != (actual.BaseSize, actual.GlyphCount, actual.GlyphPadding))
        {
            differences.Add($"size, glyphs, padding: {(expected.BaseSize, expected.GlyphCount, expected.GlyphPadding)} against {(actual.BaseSize, actual.GlyphCount, actual.GlyphPadding)}");
            // Stops here because the loop below indexes both fonts' native arrays by the expected
            // glyph count; with fewer glyphs in the other font it would read past the end.
            return differences;
        }
        // The limit is tested before each glyph, and one glyph can add two entries, so a badly
        // wrong font gives at most six lines here rather than one for each glyph.
        for (var i = 0; i < expected.GlyphCount && differences.Count < 5; i++)
        {
            var (e, a) = (expected.Glyphs[i], actual.Glyphs[i]);
            if ((e.Value, e.OffsetX, e.OffsetY, e.AdvanceX, e.Image.Width, e.Image.Height) != (a.Value, a.OffsetX, a.OffsetY, a.AdvanceX, a.Image.Width, a.Image.Height))
                differences.Add($"glyph {i}: {(e.Value, e.OffsetX, e.OffsetY, e.AdvanceX, e.Image.Width, e.Image.Height)} against {(a.Value, a.OffsetX, a.OffsetY, a.AdvanceX, a.Image.Width, a.Image.Height)}");
            if (!expected.Recs[i].Equals(actual.Recs[i]))
                differences.Add($"glyph {i} lies at {expected.Recs[i]} in the loader's atlas, at {actual.Recs[i]} in the raster's");
        }
        // Copies the atlas from the graphics card into an image in native memory, which the
        // finally block must release.
        var expectedAtlas = Raylib_cs.Raylib.LoadImageFromTexture(expected.Texture);
        var actualAtlas = Raylib_cs.Raylib.LoadImageFromTexture(actual.Texture);
        try
        {
            if ((expectedAtlas.Width, expectedAtlas.Height, expectedAtlas.Format) != (actualAtlas.Width, actualAtlas.Height, actualAtlas.Format))
            {
                differences.Add($"atlas {(expectedAtlas.Width, expectedAtlas.Height, expectedAtlas.Format)} against {(actualAtlas.Width, actualAtlas.Height, actualAtlas.Format)}");
            }
            else
            {
                // The byte count comes from the expected atlas alone, which is valid for both
                // spans only because size and format were found equal.
                var bytes = Raylib_cs.Raylib.GetPixelDataSize(expectedAtlas.Width, expectedAtlas.Height, expectedAtlas.Format);
                if (!new ReadOnlySpan<byte>(expectedAtlas.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(actualAtlas.Data, bytes)))
                    differences.Add("the atlases' pixels differ");
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(expectedAtlas);
            Raylib_cs.Raylib.UnloadImage(actualAtlas);
        }
        return differences;
    }

    private static IEnumerator Capture(Action<Screenshot> take)
    {
        // Lets one frame pass, then waits for the end of the next, so the picture is taken of a
        // scene that has been drawn.
        yield return null;
        yield return Wait.EndOfFrame;
        take(Screenshot.Capture());
    }

    /// <summary>An orthographic camera at z = -10 showing y from -3 to 3.</summary>
    private static Camera OrthographicCamera(float depth, CameraClearFlags clear, Color background)
    {
        var o = new SceneObject("Camera " + depth);
        o.Transform.Position = new Vector3(0, 0, -10);
        return o.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            // Half the visible height in world units. Pixel holds the same 3 as halfHeight, so the
            // two must change together.
            c.OrthographicSize = 3;
            c.ClearFlags = clear;
            c.BackgroundColor = background;
            c.Depth = depth;
        });
    }

    /// <summary>
    /// Makes a square of one unit centred on its position, so a local scale is also its size in
    /// units. The material is assigned as shared, which lets several quads use one instance.
    /// </summary>
    private static MeshRenderer Quad(string name, Vector3 position, Material material)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices([new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)]);
        mesh.SetUvs([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
        // Both triangles run clockwise as seen from the camera at negative z; keep the same
        // direction in both, or a shader that culls back faces could drop one.
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>(f => f.SharedMesh = mesh);
        return o.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
    }

    /// <summary>The pixel over world (x, y) for the orthographic cameras above.</summary>
    private static (int X, int Y) Pixel(float x, float y)
    {
        const float halfHeight = 3f;
        // With 320 by 240 this is 4. Pixel(-2, 0) then gives (-0.5 + 1) / 2 * 320 = 80 and 1 / 2 *
        // 240 = 120. Rows grow with world y, so a point higher in the world has a larger Y.
        var halfWidth = halfHeight * Width / Height;
        return ((int)((x / halfWidth + 1) / 2 * Width), (int)((y / halfHeight + 1) / 2 * Height));
    }
}
