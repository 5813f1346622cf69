/*
 * Checks how `SpriteLibrary.Parse` turns the JSON of a sprites file into sprites and materials,
 * and how `Install` hands them to a `Runtime`. The tests for good input parse the constant `File`
 * and compare sizes, layers, palettes and material values with numbers worked out from it. The
 * tests for bad input expect one `FormatException` whose message has a line for each problem, led
 * by the file name and the path of the field. One more test reads the repository's own
 * `content/sprites.json`, so the test run must be able to find the repository above its output
 * folder.
 */
using System.Numerics;

namespace Lanternmoth.Engine.Tests.Rendering;

public class SpriteLibraryTests
{
    /// <summary>
    /// The name hides `System.IO.File` inside this class, which is why the file calls further down
    /// are written with their namespace. Several expected values depend on settings left out here:
    /// `ball` has no `detail` and must read as 1, the `card` layer has no size of its own, and
    /// `icon_dark` has no `detail` but must get 4 from `icon`. A change to a number here needs the
    /// same change in the assertions that use it.
    /// </summary>
    private const string File = """
        {
          "sprites": {
            "ball": {
              "size": [48, 40], "ppu": 200, "pivot": [0.5, 0.25],
              "palette": { "body": "#FF5D8F" },
              "layers": [
                { "shape": "circle", "radius": 20, "color": "$body" },
                { "shape": "ellipse", "size": [16, 9], "at": [-6, 9], "rotation": 30, "color": "#FFFFFF", "alpha": 0.5, "clip": true }
              ]
            },
            "ball_mint": { "like": "ball", "palette": { "body": "#4CD6B0" } },
            "icon": { "size": [32, 32], "detail": 4, "layers": [ { "shape": "circle", "radius": 12 } ] },
            "icon_dark": { "like": "icon", "palette": { "body": "#000000" } },
            "card": { "size": [176, 176], "border": [72, 70, 72, 74], "layers": [ { "shape": "rounded_box", "corner": 48 } ] },
            "photo": { "size": [64, 32], "texture": "sprites/photo.png" }
          },
          "materials": {
            "Liquid": { "shader": "liquid", "floats": { "_FillLevel": 0.25 }, "colors": { "_TopColor": "#FF7AA8" } }
          }
        }
        """;

    [Fact]
    public void A_sprites_file_gives_sizes_layers_and_materials_with_inherited_palettes()
    {
        var lib = SpriteLibrary.Parse(File, "content/sprites.json");

        var ball = lib.Get("ball");
        Assert.Equal(new Rect(0, 0, 48, 40), ball.Rect);
        // World size is pixels divided by `ppu`: 48 / 200 = 0.24 and 40 / 200 = 0.2.
        Assert.Equal(new Vector2(0.24f, 0.2f), ball.WorldSize);
        Assert.Equal(new Vector2(0.5f, 0.25f), ball.Pivot);
        // A circle's layer size is its diameter, so a radius of 20 gives 40 by 40.
        Assert.Equal(new Vector2(40, 40), ball.Layers[0].Size);
        // The layer's separate `alpha` of 0.5 ends up in the colour. Hex 80 is 128 / 255, about
        // 0.502, so the two agree only when rounded to two decimals.
        Assert.Equal(Color.Parse("#FFFFFF80").a, ball.Layers[1].Color.a, 2);
        Assert.True(ball.Layers[1].Clip);

        // "like" takes the size and layers; only the palette changes.
        var mint = lib.Get("ball_mint");
        Assert.Equal(48, mint.Width);
        // `$body` is looked up in the palette of the sprite being read, not fixed when `ball` is
        // read. The check on `ball` after it shows that the override did not leak back into the
        // sprite it was taken from.
        Assert.Equal(Color.Parse("#4CD6B0"), mint.Layers[0].Color);
        Assert.Equal(Color.Parse("#FF5D8F"), ball.Layers[0].Color);

        // A sprite shown far larger than its size asks to be rasterised finer; its size stays.
        Assert.Equal((1f, 4f, 4f), (ball.Detail, lib.Get("icon").Detail, lib.Get("icon_dark").Detail));
        Assert.Equal(new Rect(0, 0, 32, 32), lib.Get("icon").Rect);

        var card = lib.Get("card");
        Assert.Equal(SpriteShape.RoundedBox, card.Layers[0].Shape);
        // A box layer that gives no size fills its sprite, here 176 by 176.
        Assert.Equal(new Vector2(176, 176), card.Layers[0].Size);
        Assert.Equal(new Vector4(72, 70, 72, 74), card.Border);
        Assert.Equal("sprites/photo.png", lib.Get("photo").TexturePath);

        var liquid = lib.GetMaterial("Liquid");
        Assert.Equal(Material.LiquidShader, liquid.Shader);
        Assert.Equal(0.25f, liquid.GetFloat("_FillLevel"));
        // Black is only the fallback argument; getting the pink back shows that the colour came
        // from the file.
        Assert.Equal(Color.Parse("#FF7AA8"), liquid.GetColor("_TopColor", Color.Black));
        // A float that the file does not set reads as 0 instead of throwing.
        Assert.Equal(0f, liquid.GetFloat("_Unset"));
    }

    /// <summary>
    /// Each row is a JSON text and the start of the message it must give. The path in the message
    /// leads to the exact spot, so `layers[0].shape` is the shape of the first layer, counted from
    /// 0. The range rows sit outside the limits: a width of 0 where 1 is the least, and a detail of
    /// 0.5 and of 20 where 1 to 8 is allowed. In the `like` cycle, `a` leads to `b` and back, and
    /// the message must start with `a`, the first one in the file.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { """{ "sprites": { "a": { "layers": [ { "shape": "circel" } ] } } }""", "content/sprites.json: sprites.a.layers[0].shape: unknown shape 'circel'" },
        { """{ "sprites": { "a": { "layers": [ { "shape": "circle", "color": "pink" } ] } } }""", "content/sprites.json: sprites.a.layers[0].color: 'pink' is not a colour; expected #RRGGBB or #RRGGBBAA" },
        { """{ "sprites": { "a": { "layers": [ { "shape": "circle", "color": "$rim" } ] } } }""", "content/sprites.json: sprites.a.layers[0].color: no palette colour 'rim'" },
        { """{ "sprites": { "a": { "layers": [ { "shape": "circle", "radius": "big" } ] } } }""", "content/sprites.json: sprites.a.layers[0].radius: expected a number" },
        { """{ "sprites": { "a": { "layers": [ { "shape": "circle", "colour": "#FFFFFF" } ] } } }""", "content/sprites.json: sprites.a.layers[0].colour: unknown layer setting" },
        { """{ "sprites": { "a": { "like": "b" }, "b": { "like": "a" } } }""", "content/sprites.json: sprites.a.like: 'a' leads back to itself" },
        { """{ "sprites": { "a": { "like": "ghost" } } }""", "content/sprites.json: sprites.a.like: no sprite named 'ghost'" },
        { """{ "sprites": { "a": { "sise": [8, 8], "layers": [ { "shape": "circle" } ] } } }""", "content/sprites.json: sprites.a.sise: unknown field 'sise'" },
        { """{ "sprites": {}, "materials": { "m": { "shadr": "glow" } } }""", "content/sprites.json: materials.m.shadr: unknown field 'shadr'" },
        { """{ "sprite": {} }""", "content/sprites.json: sprite: unknown field 'sprite'" },
        { """{ "sprites": { "a": { "size": [0, 10], "layers": [ { "shape": "circle" } ] } } }""", "content/sprites.json: sprites.a.size: expected a width and height from 1 to 4096 pixels" },
        { """{ "sprites": { "a": { "layers": [] } } }""", "content/sprites.json: sprites.a: expected \"layers\" or a \"texture\"" },
        { """{ "sprites": { "a": { "detail": 0.5, "layers": [ { "shape": "circle" } ] } } }""", "content/sprites.json: sprites.a.detail: expected a number from 1 to 8" },
        { """{ "sprites": { "a": { "detail": 20, "layers": [ { "shape": "circle" } ] } } }""", "content/sprites.json: sprites.a.detail: expected a number from 1 to 8" },
        { """{ "sprites": { "a": { "layers": [ { "shape": "polygon", "vertices": [[0, 0], [1, 1]] } ] } } }""", "content/sprites.json: sprites.a.layers[0].vertices: a polygon needs at least three points" },
        { """{ "sprites": [] }""", "content/sprites.json: sprites: expected an object" },
        { """{ "sprites": { """, "content/sprites.json: not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_names_the_file_and_the_field(string json, string message)
    {
        // `Assert.Throws` wants exactly `FormatException`, so an exception of a derived type, or
        // one let through from the JSON reader, fails the test.
        var e = Assert.Throws<FormatException>(() => SpriteLibrary.Parse(json, "content/sprites.json"));
        // Only the start is compared, which leaves room for further detail or further lines after
        // the expected text.
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void Every_bad_sprite_is_listed_not_only_the_first()
    {
        const string json = """{ "sprites": { "a": { "layers": [ { "shape": "circel" } ] }, "b": { "like": "ghost" } }, "materials": [] }""";
        var e = Assert.Throws<FormatException>(() => SpriteLibrary.Parse(json, "content/sprites.json"));
        // Problems are joined by a single line feed with none at the end, and they come in file
        // order: `a`, `b`, then `materials`. Comparing the whole array also fails on an extra
        // line.
        Assert.Equal(
            [
                "content/sprites.json: sprites.a.layers[0].shape: unknown shape 'circel'",
                "content/sprites.json: sprites.b.like: no sprite named 'ghost'",
                "content/sprites.json: materials: expected an object",
            ],
            e.Message.Split('\n'));
    }

    /// <summary>
    /// Guards the real content: a typo in `content/sprites.json`, or renaming `ball_pink` or
    /// `LiquidMaterial`, fails here.
    /// </summary>
    [Fact]
    public void The_shipped_sprites_file_reads()
    {
        var lib = SpriteLibrary.Parse(System.IO.File.ReadAllText(Path.Combine(RepositoryRoot(), "content", "sprites.json")), "content/sprites.json");
        Assert.NotNull(lib.Find("ball_pink"));
        Assert.Equal(Material.LiquidShader, lib.GetMaterial("LiquidMaterial").Shader);
    }

    [Fact]
    public void Installing_makes_every_renderer_that_names_a_material_share_one_instance()
    {
        var lib = SpriteLibrary.Parse(File, "content/sprites.json");
        var rt = new Runtime();
        lib.Install(rt);

        Assert.Same(lib, SpriteLibrary.Of(rt));
        Assert.Same(lib.Get("ball"), rt.Assets.Find<Sprite>("ball"));
        var shared = rt.Assets.Find<Material>("Liquid")!;
        // Written through the instance found in the runtime's assets and read back through the
        // library; the value 0.75 in place of the file's 0.25 shows that both hold the same
        // object.
        shared.SetFloat("_FillLevel", 0.75f);
        Assert.Equal(0.75f, lib.GetMaterial("Liquid").GetFloat("_FillLevel"));
        // A copy is a renderer's own: it starts from the shared values and then goes its own way.
        var own = new Material(shared);
        own.SetFloat("_FillLevel", 0.1f);
        Assert.Equal(0.75f, shared.GetFloat("_FillLevel"));
    }

    /// <summary>
    /// Walks up from the folder of the test binaries until a folder holds `Lanternmoth.slnx`, so
    /// the test does not depend on the current directory or on how deep the build output lies.
    /// `Parent` is null at the drive's root, which ends the loop.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (System.IO.File.Exists(Path.Combine(dir.FullName, "Lanternmoth.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Lanternmoth.slnx was not found above the test's folder.");
    }
}
