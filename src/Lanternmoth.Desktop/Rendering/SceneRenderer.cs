/*
 * Turns a runtime's state into textured quads, layer upon layer: Draw first sees to it that an
 * atlas of a fitting scale exists, then paints the background, guide strokes, world sprites,
 * particles and canvases. The world layers share one mapping from world units to screen pixels,
 * which turns y over, and skip a sprite the atlas does not hold; a canvas image without a picture
 * becomes a plain rectangle instead. Canvases take two passes: the first gives the batcher each
 * visible element's texture and box, the second paints in the order the batcher returns. Lists and
 * caches live from frame to frame, so an instance draws one frame at a time.
 */
using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Particles;
using Raylib_cs;
using EColor = Lanternmoth.Engine.Color;
using Image = Lanternmoth.Engine.Image;
using Material = Lanternmoth.Engine.Material;
using RlColor = Raylib_cs.Color;

namespace Lanternmoth.Desktop.Rendering;

/// <summary>
/// Draws one frame of a runtime: the background, the world's sprites in sorting order at
/// their interpolated physics poses, then every canvas over them. Everything is a textured
/// quad from the sprite atlas, which is made again only after the window's scale settles on
/// a clearly different value. Drawing allocates nothing once every sprite and font size in
/// use has been seen.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    public const string BackgroundDotSprite = "bg_dot";
    public const string BackgroundGlowSprite = "bg_glow";
    private const float GlowHaloScale = 1.22f;
    /// <summary>
    /// Frames the window must keep its size before an existing atlas is replaced; without the wait,
    /// dragging a window edge could rasterise all sprites again on frame after frame.
    /// </summary>
    private const int SettleFrames = 12;
    private const float EndCapScale = 1.8f;

    private readonly SpriteLibrary _library;
    private readonly string _contentFolder;
    private readonly FontCache _fonts;
    private readonly MaterialShaders _shaders;
    private readonly BackgroundPainter _background = new();
    private readonly Sprite? _dot;
    private readonly Sprite? _glow;
    private readonly Sprite? _guideLine;
    private readonly Sprite? _guideDot;
    /// <summary>
    /// Remembers failed lookups as null too, so a shape's name is joined and searched for only
    /// once.
    /// </summary>
    private readonly Dictionary<string, Sprite?> _particleSprites = new(StringComparer.Ordinal);
    private readonly List<ParticleSystem> _particleOrder = new();
    private readonly LineBatch _lines = new();
    private readonly DrawBatcher _uiBatcher = new();
    /// <summary>
    /// Runs parallel to the batcher: entry i is the element behind the batcher's draw i. An element
    /// goes in here exactly when its Add method has registered a box, or the order would point at
    /// the wrong elements.
    /// </summary>
    private readonly List<UiElement> _uiDraws = new();

    /// <summary>The batching key of plain rectangles, which the library draws from its own small texture.</summary>
    private const long ShapesKey = long.MaxValue;
    private readonly string? _atlasCache;
    private SpriteAtlas? _atlas;
    private int _lastWidth, _lastHeight, _settle;

    /// <param name="atlasCache">A folder to keep the rasterised atlas in between starts (the window's data folder); null to make it every time.</param>
    public SceneRenderer(SpriteLibrary library, string contentFolder, Action<string> reportError, string? atlasCache = null)
    {
        _atlasCache = atlasCache;
        _library = library;
        _contentFolder = contentFolder;
        _fonts = new FontCache(Path.Combine(contentFolder, "fonts", "Comfortaa-Bold.ttf"));
        _shaders = new MaterialShaders(Path.Combine(contentFolder, "shaders"), reportError);
        _dot = library.Find(BackgroundDotSprite);
        _glow = library.Find(BackgroundGlowSprite);
        _guideLine = library.Find("guide_line");
        _guideDot = library.Find("guide_dot");
    }

    public FontCache Fonts => _fonts;

    public SpriteAtlas? Atlas => _atlas;

    /// <summary>Texels per sprite pixel the atlas is built at for a screen: what the world camera or the canvases need, whichever is more, in eighths.</summary>
    public static float AtlasScaleFor(int width, int height, float orthographicSize)
    {
        // Screen pixels per world unit, divided by sprite pixels per unit. The floor of 0.01 keeps
        // a zero camera size from dividing by zero.
        float world = height / (2f * Math.Max(0.01f, orthographicSize)) / Sprite.DefaultPixelsPerUnit;
        float ui = Math.Min(width / Canvas.DefaultReferenceResolution.X, height / Canvas.DefaultReferenceResolution.Y);
        // Rounding up avoids enlarging texels, and the steps keep small changes of size on the
        // same atlas: a need of 1.3 gives 10.4 eighths, rounded to 11, so 1.375. The clamp then
        // limits memory, and a need above 2 is met by stretching.
        float s = MathF.Ceiling(Math.Max(world, ui) * 8f) / 8f;
        return Math.Clamp(s, 0.25f, 2f);
    }

    /// <summary>Draws the frame into the current target (between BeginDrawing and EndDrawing).</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        var cam = runtime.MainCamera;
        // Half the visible height: more than the camera's size in a window narrower than its play area.
        float ortho = cam?.HalfHeight ?? 5f;
        // Has to come before the layers: it leaves _atlas set, and they all look their sprites up
        // in it.
        EnsureAtlas(width, height, ortho);
        var atlas = _atlas!;
        double time = runtime.Time.UnscaledTime;

        _background.Draw(width, height, time, atlas, _dot, _glow);
        DrawLines(runtime, cam, ortho, width, height, atlas);
        DrawWorld(runtime, cam, ortho, width, height, atlas, (float)time);
        DrawParticles(runtime, cam, ortho, width, height, atlas);
        DrawUi(runtime, width, height, atlas);
    }

    /// <summary>
    /// The first call builds at once, since there is no atlas to go on with. After a resize the old
    /// atlas is stretched meanwhile: the frame that sees the new size sets the count to 0, the
    /// twelfth unchanged frame after it brings it to 12, and only then may the atlas be replaced. A
    /// change of camera size alone, in a window that has settled, takes effect in the same frame.
    /// </summary>
    private void EnsureAtlas(int width, int height, float ortho)
    {
        float wanted = AtlasScaleFor(width, height, ortho);
        if (width != _lastWidth || height != _lastHeight)
        {
            _lastWidth = width;
            _lastHeight = height;
            _settle = 0;
        }
        else if (_settle < SettleFrames) _settle++;
        // Comparing floats exactly works here because a wanted scale is a multiple of an eighth,
        // which a float holds without rounding.
        if (_atlas is not null && (_atlas.Scale == wanted || _settle < SettleFrames)) return;
        // Released before the new one is made, so the two never take up memory together. The new
        // instance also makes the background painter bake again, as it compares atlases by
        // reference.
        _atlas?.Dispose();
        _atlas = new SpriteAtlas(_library.Sprites, wanted, _contentFolder, _atlasCache);
    }

    private void DrawWorld(Runtime runtime, Camera? cam, float ortho, int width, int height, SpriteAtlas atlas, float time)
    {
        var camPos = cam?.Transform.Position ?? Vector3.Zero;
        // Screen pixels per world unit: a height of 1080 with a half height of 5 gives 108.
        float ppu = height / (2f * ortho);
        float alpha = runtime.InterpolationAlpha;
        var sprites = RenderRegistry.For(runtime).SortedSprites();
        for (int i = 0; i < sprites.Count; i++)
        {
            var sr = sprites[i];
            var sprite = sr.sprite;
            if (sprite is null || sr.color.a <= 0f || !atlas.TryGet(sprite, out var e)) continue;
            var state = sr.GetDrawState(alpha);
            var (pos, rot, ls) = (state.Position, state.Rotation, state.Scale);
            // Absolute scales, because a size must not be negative; the sign of the scale is
            // turned into a flip further down.
            var size = sr.WorldSize * new Vector2(MathF.Abs(ls.X), MathF.Abs(ls.Y)) * ppu;
            // World y points up and screen y down, hence the minus. With 108 pixels per unit on a
            // 1920×1080 screen and the camera at the origin, (2, 1) lands on (1176, 432).
            var sp = new Vector2(width * 0.5f + (pos.X - camPos.X) * ppu, height * 0.5f - (pos.Y - camPos.Y) * ppu);
            // Width plus height is never less than the diagonal, so with the pivot inside the
            // sprite no corner is further away, whatever the rotation. A 30×40 sprite reaches 50
            // at most and is given 70.
            float reach = size.X + size.Y;
            if (sp.X + reach < 0 || sp.X - reach > width || sp.Y + reach < 0 || sp.Y - reach > height) continue;
            // Exclusive or: a flipped sprite with a negative scale is mirrored twice and so looks
            // unflipped.
            bool flipX = sr.flipX ^ (ls.X < 0), flipY = sr.flipY ^ (ls.Y < 0);
            var material = sr.material;
            var tint = sr.color * new EColor(state.Tint.X, state.Tint.Y, state.Tint.Z, state.Tint.W);
            if (material is not null) tint *= material.color;
            // Tested again because the state's tint or the material can bring the alpha to zero
            // although the renderer's own colour is visible.
            if (tint.a <= 0f) continue;
            var rl = ToRl(tint);
            // Screen pixels per border pixel. The smaller of the two scales serves both axes, so
            // corners keep their shape on a stretched sprite: 108 pixels per unit, a sprite of 100
            // pixels per unit and a scale of (2, 1) give 1.08.
            float border = ppu / sprite.PixelsPerUnit * MathF.Min(MathF.Abs(ls.X), MathF.Abs(ls.Y));
            bool sliced = sr.drawMode == SpriteDrawMode.Sliced && sprite.HasBorder;

            // BeginLiquid comes last in the condition because it switches the shader on when it
            // succeeds. When it returns false nothing has changed, and the sprite goes on to the
            // plain draw below.
            if (material is not null && material.Shader == Material.LiquidShader && _shaders.BeginLiquid(material, e, time))
            {
                DrawSprite(e, sprite, sp, size, rot, flipX, flipY, sliced, border, rl);
                MaterialShaders.End();
            }
            else if (material is not null && material.Shader == Material.GlowShader && _shaders.HasGlow)
            {
                // The halo is painted first so that the body covers its middle. Each needs its own
                // Begin and End: quads are batched, and one uniform value holds for the whole
                // batch, so a shared pair would draw both in the same mode.
                _shaders.BeginGlow(material, time, halo: true);
                // The border grows with the size, so a sliced halo keeps the body's proportions.
                // Growth is about the pivot, not the centre.
                DrawSprite(e, sprite, sp, size * GlowHaloScale, rot, flipX, flipY, sliced, border * GlowHaloScale, rl);
                MaterialShaders.End();
                _shaders.BeginGlow(material, time, halo: false);
                DrawSprite(e, sprite, sp, size, rot, flipX, flipY, sliced, border, rl);
                MaterialShaders.End();
            }
            else
            {
                DrawSprite(e, sprite, sp, size, rot, flipX, flipY, sliced, border, rl);
            }
        }
    }

    /// <summary>
    /// The line strokes the runtime's emitters give this frame, under every sprite: they mark
    /// where things may go (a piece's rail, range or track), so nothing they show may cover a piece.
    /// Round end caps are 1.8 times the line's width.
    /// </summary>
    private void DrawLines(Runtime runtime, Camera? cam, float ortho, int width, int height, SpriteAtlas atlas)
    {
        _lines.Collect(runtime);
        if (_lines.Count == 0) return;
        // Both sprites are required whatever the strokes' styles; with either one missing no
        // stroke is drawn.
        if (_guideLine is null || _guideDot is null || !atlas.TryGet(_guideLine, out var line) || !atlas.TryGet(_guideDot, out var dot)) return;
        var camPos = cam?.Transform.Position ?? Vector3.Zero;
        float ppu = height / (2f * ortho);
        Vector2 ToScreen(Vector2 w) => new(width * 0.5f + (w.X - camPos.X) * ppu, height * 0.5f - (w.Y - camPos.Y) * ppu);
        for (int i = 0; i < _lines.Count; i++)
        {
            ref readonly var stroke = ref _lines[i];
            var tint = ToRl(stroke.Color);
            float w = stroke.Width * ppu;
            switch (stroke.Style)
            {
                case LineStyle.Solid:
                    DrawSegment(line, _guideLine, ToScreen(stroke.From), ToScreen(stroke.To), w, tint);
                    if (stroke.EndCaps)
                    {
                        DrawDot(dot, ToScreen(stroke.From), w * EndCapScale, tint);
                        DrawDot(dot, ToScreen(stroke.To), w * EndCapScale, tint);
                    }
                    break;
                case LineStyle.Dashed:
                    for (int k = 0, n = stroke.DashCount; k < n; k++)
                        if (stroke.TryGetDash(k, out var from, out var to)) DrawSegment(line, _guideLine, ToScreen(from), ToScreen(to), w, tint);
                    break;
                case LineStyle.Dotted:
                    for (int k = 0, n = stroke.DotCount; k < n; k++)
                        if (stroke.TryGetDot(k, out var p)) DrawDot(dot, ToScreen(p), w, tint);
                    break;
            }
        }
    }

    /// <summary>
    /// Draws a stroke between two screen points as a nine-slice box centred on their midpoint and
    /// turned to their direction, so the sprite's ends keep their shape while its middle stretches.
    /// </summary>
    private static void DrawSegment(in AtlasEntry e, Sprite sprite, Vector2 a, Vector2 b, float thickness, RlColor tint)
    {
        var d = b - a;
        // The box goes half a thickness past each point: points 100 apart at thickness 10 give a
        // box 110 long, and two equal points still give a 10×10 one.
        float length = d.Length() + thickness;
        // Not negated, unlike world rotations: both points are already in screen space, where y
        // points down and the library's angles turn clockwise.
        float angle = MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg;
        var mid = (a + b) * 0.5f;
        // Fits the sprite's full height to the thickness and scales its borders alike: a sprite 32
        // high drawn 8 thick has k 0.25, so a border of 16 becomes 4.
        float k = thickness / sprite.Height;
        DrawNineSlice(e, sprite, mid, -length * 0.5f, -thickness * 0.5f, length, thickness, sprite.Border * k, angle, tint);
    }

    /// <summary>
    /// The library puts the origin on the rectangle's x and y, so an origin of half the size
    /// centres the dot on the point.
    /// </summary>
    private static void DrawDot(in AtlasEntry e, Vector2 at, float size, RlColor tint) =>
        Raylib.DrawTexturePro(e.Texture, e.Source, new Rectangle(at.X, at.Y, size, size), new Vector2(size * 0.5f, size * 0.5f), 0f, tint);

    /// <summary>
    /// Particles draw over the world's sprites and under the canvases, systems in their sorting
    /// order. A shape names the sprite "particle_" + shape; sparks stretch along their flight.
    /// </summary>
    private void DrawParticles(Runtime runtime, Camera? cam, float ortho, int width, int height, SpriteAtlas atlas)
    {
        var sim = runtime.FindFrameSystem<ParticleSimulation>();
        if (sim is null || sim.Systems.Count == 0) return;
        _particleOrder.Clear();
        for (int i = 0; i < sim.Systems.Count; i++)
        {
            // Insertion keeps equal orders in the order they became active.
            var s = sim.Systems[i];
            int at = _particleOrder.Count;
            while (at > 0 && _particleOrder[at - 1].sortingOrder > s.sortingOrder) at--;
            // Inserted after the last system whose order is not greater; orders 2, 1, 2 end as 1,
            // 2, 2 with the first 2 still ahead. List.Sort would not promise that for equal
            // orders. The list keeps its capacity between frames.
            _particleOrder.Insert(at, s);
        }
        var camPos = cam?.Transform.Position ?? Vector3.Zero;
        float ppu = height / (2f * ortho);
        for (int i = 0; i < _particleOrder.Count; i++)
        {
            var system = _particleOrder[i];
            if (system.ParticleCount == 0) continue;
            var shape = system.Shape;
            if (!_particleSprites.TryGetValue(shape, out var sprite))
                _particleSprites[shape] = sprite = _library.Find("particle_" + shape) ?? _library.Find("particle_circle");
            if (sprite is null || !atlas.TryGet(sprite, out var e)) continue;
            bool spark = shape == "spark";
            var particles = system.Particles;
            for (int k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[k];
                float size = p.Size * ppu;
                // Under half a pixel there is next to nothing to see, so the quad is saved.
                if (size < 0.5f) continue;
                var sp = new Vector2(width * 0.5f + (p.Position.X - camPos.X) * ppu, height * 0.5f - (p.Position.Y - camPos.Y) * ppu);
                if (sp.X < -size || sp.X > width + size || sp.Y < -size || sp.Y > height + size) continue;
                uint c = p.Color;
                // The colour is packed with red in the top byte and alpha in the lowest:
                // 0xFF8000C0 is red 255, green 128, blue 0, alpha 192.
                var tint = new RlColor((byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8), (byte)c);
                float w = size, h = size, angle = p.Rotation;
                if (spark)
                {
                    w = size * 4f;
                    // Taken from the velocity in world axes, so it is counter-clockwise like
                    // p.Rotation, and the draw below negates either one for the library's
                    // clockwise angles.
                    angle = MathF.Atan2(p.Velocity.Y, p.Velocity.X) * MathX.Rad2Deg;
                }
                else if (sprite.Width != sprite.Height)
                {
                    // The particle's size is its width, and the height follows the picture: size 8
                    // with a 20×10 sprite gives 8×4.
                    h = size * sprite.Height / sprite.Width;
                }
                Raylib.DrawTexturePro(e.Texture, e.Source, new Rectangle(sp.X, sp.Y, w, h), new Vector2(w * 0.5f, h * 0.5f), -angle, tint);
            }
        }
    }

    /// <summary>Draws a sprite with its pivot at a screen point (y down), turned counter-clockwise by the world angle.</summary>
    private static void DrawSprite(in AtlasEntry e, Sprite sprite, Vector2 pivotScreen, Vector2 size, float rotation,
        bool flipX, bool flipY, bool sliced, float borderScale, RlColor tint)
    {
        // The pivot is a fraction from the bottom left, the origin a distance from the top left,
        // so y is turned over. Pivot (0.5, 0) on a 40×80 sprite gives (20, 80), which stands the
        // sprite on the point.
        var origin = new Vector2(sprite.Pivot.X * size.X, (1f - sprite.Pivot.Y) * size.Y);
        if (sliced)
        {
            var b = sprite.Border * borderScale;
            DrawNineSlice(e, sprite, pivotScreen, -origin.X, -origin.Y, size.X, size.Y, b, -rotation, tint);
            return;
        }
        var src = e.Source;
        // The library reads a negative source width or height as mirrored. The rectangle is a
        // local copy, so the atlas entry keeps its own.
        if (flipX) src.Width = -src.Width;
        if (flipY) src.Height = -src.Height;
        Raylib.DrawTexturePro(e.Texture, src, new Rectangle(pivotScreen.X, pivotScreen.Y, size.X, size.Y), origin, -rotation, tint);
    }

    /// <summary>
    /// Nine-slice: corners at their border size, edges stretched one way, the centre both.
    /// The box's top-left is (left, top) from the pivot; every piece turns about the pivot.
    /// Borders are (left, bottom, right, top) in screen pixels.
    /// </summary>
    private static void DrawNineSlice(in AtlasEntry e, Sprite sprite, Vector2 pivot, float left, float top, float w, float h,
        Vector4 border, float rotation, RlColor tint)
    {
        float s = e.Scale;
        // Two sets of borders: these are texels on the page, the sprite's border times the atlas
        // scale, and say where to cut the picture; the ones below are screen pixels and say where
        // the cuts land.
        float sl = sprite.Border.X * s, sb = sprite.Border.Y * s, sr = sprite.Border.Z * s, st = sprite.Border.W * s;
        float dl = border.X, db = border.Y, dr = border.Z, dt = border.W;
        // Opposite borders that do not fit shrink by the same factor, so they meet instead of
        // crossing: 20 and 40 in a width of 30 become 10 and 20, leaving no centre column. The
        // next line does the same for the height.
        if (dl + dr > w && dl + dr > 0) { float k = w / (dl + dr); dl *= k; dr *= k; }
        if (dt + db > h && dt + db > 0) { float k = h / (dt + db); dt *= k; db *= k; }
        float sw = e.Source.Width, sh = e.Source.Height;
        // Four cut positions bound three columns, and likewise three rows. Rows run downwards, so
        // the top border comes first although the sprite stores the bottom one before it.
        Span<float> srcX = stackalloc float[] { 0, sl, sw - sr, sw };
        Span<float> srcY = stackalloc float[] { 0, st, sh - sb, sh };
        Span<float> dstX = stackalloc float[] { 0, dl, w - dr, w };
        Span<float> dstY = stackalloc float[] { 0, dt, h - db, h };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float cw = dstX[col + 1] - dstX[col], ch = dstY[row + 1] - dstY[row];
                // Leaves out pieces with no area, such as the edges of a sprite with a zero border
                // or a centre squeezed away above.
                if (cw <= 0.01f || ch <= 0.01f) continue;
                var src = new Rectangle(e.Source.X + srcX[col], e.Source.Y + srcY[row], srcX[col + 1] - srcX[col], srcY[row + 1] - srcY[row]);
                // Every piece is placed at the pivot and pushed to its place by its origin, so one
                // rotation moves them all as a single box. With left -50 and a column starting at
                // 10 the origin is 40, and the piece begins 40 pixels left of the pivot.
                var origin = new Vector2(-(left + dstX[col]), -(top + dstY[row]));
                Raylib.DrawTexturePro(e.Texture, src, new Rectangle(pivot.X, pivot.Y, cw, ch), origin, rotation, tint);
            }
    }

    /// <summary>
    /// The canvases' images and labels, in an order that keeps each texture's draws together
    /// (the atlas's images, then each font size's labels, as far as overlaps allow) so the
    /// interface costs a few draw calls rather than one per change between image and label.
    /// </summary>
    private void DrawUi(Runtime runtime, int width, int height, SpriteAtlas atlas)
    {
        var ui = UiSystem.For(runtime);
        // Comes before the draw list and the rectangles are read, so that they belong to this
        // frame's layout.
        ui.EnsureLayout();
        var list = ui.DrawList;
        _uiBatcher.Clear();
        _uiDraws.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            bool drawn = list[i] switch
            {
                Image image => AddImage(image, height, atlas),
                Text text => AddText(text, height),
                _ => false,
            };
            if (drawn) _uiDraws.Add(list[i]);
        }
        // The order's numbers are positions in _uiDraws, not in the canvas list, because elements
        // that draw nothing were left out of both the batcher and _uiDraws.
        foreach (int i in _uiBatcher.Order())
        {
            switch (_uiDraws[i])
            {
                case Image image:
                    DrawImage(image, height, atlas);
                    break;
                case Text text:
                    DrawText(text, height);
                    break;
            }
        }
    }

    /// <summary>Counts an image in for batching when it draws anything: its texture and a box it stays within (turned ones widened by their diagonal).</summary>
    private bool AddImage(Image image, int screenHeight, SpriteAtlas atlas)
    {
        // The tests for alpha and size are the ones DrawImage makes, so what is counted here is
        // what gets painted. A change to one belongs in the other.
        if (image.DrawColor.a <= 0f) return false;
        var rt = image.RectTransform;
        var r = rt.ScreenRect;
        if (r.width <= 0 || r.height <= 0) return false;
        // Screen rectangles are measured from the bottom and drawing from the top: y 100 and
        // height 50 on a screen 1080 high give a top of 930.
        float top = screenHeight - (r.y + r.height);
        var sprite = image.sprite;
        // An image with no picture in the atlas is painted as a plain rectangle, so it is grouped
        // with those and not with the atlas's pages.
        long key = sprite is not null && atlas.TryGet(sprite, out var e) ? e.Texture.Id : ShapesKey;
        // Turning about a pivot inside the box carries no corner further than the diagonal, so a
        // 30×40 image is widened by 50 on every side. Too large a box only costs some batching,
        // while too small a one could let overlapping draws change places.
        float grow = rt.DrawRotation != 0f && image.imageType is not (ImageType.Sliced or ImageType.Filled) ? MathF.Sqrt(r.width * r.width + r.height * r.height) : 0f;
        _uiBatcher.Add(key, r.x - grow, top - grow, r.x + r.width + grow, top + r.height + grow);
        return true;
    }

    /// <summary>
    /// Counts a label in for batching when it draws anything: its font size's texture (or none
    /// to share when it mixes sizes) and a box around its glyphs and their shadow, a glyph's
    /// size to every side.
    /// </summary>
    private bool AddText(Text text, int screenHeight)
    {
        var color = text.DrawColor;
        if (color.a <= 0f || string.IsNullOrEmpty(text.text)) return false;
        var rt = text.RectTransform;
        var glyphs = text.GetGlyphs(_fonts);
        var origin = rt.Rect.Min;
        float k = rt.ScreenScale.Y;
        bool shadow = text.shadowColor.a > 0f;
        // The shadow's offset in screen pixels, found as the difference of two converted points.
        // It still has y pointing up, so it is subtracted from y below.
        var shadowShift = rt.ToScreen(origin + text.shadowOffset) - rt.ToScreen(origin);
        long key = 0;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Codepoint == ' ') continue;
            float px = g.Size * k;
            long id = _fonts.Get(px).Texture.Id;
            // Zero means no glyph has been seen yet. The first sets the key to its font's texture,
            // and a different one turns it into Alone, which equals no texture's id and therefore
            // stays for the rest of the label.
            key = key == 0 || key == id ? id : DrawBatcher.Alone;
            var p = rt.ToScreen(origin + g.TopLeft);
            float y = screenHeight - p.Y;
            // From the glyph's top left the box goes one size back and two sizes on: 20 pixels at
            // x 100 cover 80 to 140.
            x0 = MathF.Min(x0, p.X - px);
            x1 = MathF.Max(x1, p.X + 2f * px);
            y0 = MathF.Min(y0, y - px);
            y1 = MathF.Max(y1, y + 2f * px);
            if (shadow)
            {
                x0 = MathF.Min(x0, p.X + shadowShift.X - px);
                x1 = MathF.Max(x1, p.X + shadowShift.X + 2f * px);
                y0 = MathF.Min(y0, y - shadowShift.Y - px);
                y1 = MathF.Max(y1, y - shadowShift.Y + 2f * px);
            }
        }
        // Only spaces, or no glyphs: there is no box to register, and the extreme starting values
        // must not reach the batcher.
        if (key == 0) return false;
        _uiBatcher.Add(key, x0, y0, x1, y1);
        return true;
    }

    private static void DrawImage(Image image, int screenHeight, SpriteAtlas atlas)
    {
        var color = image.DrawColor;
        if (color.a <= 0f) return;
        var rt = image.RectTransform;
        var r = rt.ScreenRect;
        if (r.width <= 0 || r.height <= 0) return;
        var tint = ToRl(color);
        float top = screenHeight - (r.y + r.height);
        var sprite = image.sprite;
        // Without a picture the image still shows, as a rectangle in its colour, whatever its
        // image type.
        if (sprite is null || !atlas.TryGet(sprite, out var e))
        {
            Raylib.DrawRectangleRec(new Rectangle(r.x, top, r.width, r.height), tint);
            return;
        }
        switch (image.imageType)
        {
            // A sliced image whose sprite has no border goes to the default case and is stretched
            // as a whole.
            case ImageType.Sliced when sprite.HasBorder:
            {
                float k = rt.ScreenScale.X * image.pixelsPerUnitMultiplier;
                DrawNineSlice(e, sprite, new Vector2(r.x, top), 0, 0, r.width, r.height, sprite.Border * k, 0f, tint);
                break;
            }
            case ImageType.Filled:
                DrawFilled(image, e, new Rectangle(r.x, top, r.width, r.height), tint);
                break;
            default:
            {
                var dest = new Rectangle(r.x, top, r.width, r.height);
                // Fitted before the pivot is worked out, so the pivot is a fraction of the fitted
                // box and not of the layout's. The cast keeps the aspect from being an integer
                // division.
                if (image.preserveAspect) dest = Fit(dest, sprite.Width / (float)sprite.Height);
                // Turned about the pivot, which stays where the layout put it.
                var pivot = new Vector2(dest.X + dest.Width * rt.pivot.X, dest.Y + dest.Height * (1f - rt.pivot.Y));
                var origin = pivot - new Vector2(dest.X, dest.Y);
                Raylib.DrawTexturePro(e.Texture, e.Source, new Rectangle(pivot.X, pivot.Y, dest.Width, dest.Height), origin, -rt.DrawRotation, tint);
                break;
            }
        }
    }

    /// <summary>
    /// The largest box of the given aspect, centred in dest: 200×100 with aspect 1 is too wide, so
    /// it becomes 100×100, moved 50 to the right.
    /// </summary>
    private static Rectangle Fit(Rectangle dest, float aspect)
    {
        float w = dest.Width, h = dest.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rectangle(dest.X + (dest.Width - w) * 0.5f, dest.Y + (dest.Height - h) * 0.5f, w, h);
    }

    /// <summary>
    /// Cuts the source and the target by the same fraction, so filling uncovers the picture instead
    /// of squeezing it. Horizontal grows from the left and vertical from the bottom; other methods
    /// are drawn as a pie. An amount outside 0 to 1 is clamped, and zero draws nothing.
    /// </summary>
    private static void DrawFilled(Image image, in AtlasEntry e, Rectangle dest, RlColor tint)
    {
        float f = MathX.Clamp01(image.fillAmount);
        if (f <= 0f) return;
        var src = e.Source;
        switch (image.fillMethod)
        {
            case FillMethod.Horizontal:
                Raylib.DrawTexturePro(e.Texture, new Rectangle(src.X, src.Y, src.Width * f, src.Height),
                    new Rectangle(dest.X, dest.Y, dest.Width * f, dest.Height), Vector2.Zero, 0f, tint);
                break;
            case FillMethod.Vertical:
                // The lowest part is kept, so both rectangles start lower down: at 0.25 they skip
                // the upper three quarters of their height.
                Raylib.DrawTexturePro(e.Texture, new Rectangle(src.X, src.Y + src.Height * (1f - f), src.Width, src.Height * f),
                    new Rectangle(dest.X, dest.Y + dest.Height * (1f - f), dest.Width, dest.Height * f), Vector2.Zero, 0f, tint);
                break;
            default:
                DrawRadial(e, dest, f, tint);
                break;
        }
    }

    /// <summary>A pie clockwise from the top, as triangles from the centre to points on the rectangle's edge.</summary>
    private static void DrawRadial(AtlasEntry e, Rectangle dest, float fill, RlColor tint)
    {
        const int Steps = 48;
        float end = fill * MathF.Tau;
        var c = new Vector2(dest.X + dest.Width * 0.5f, dest.Y + dest.Height * 0.5f);
        float hw = dest.Width * 0.5f, hh = dest.Height * 0.5f;
        float tw = e.Texture.Width, th = e.Texture.Height;
        // Room for every case: 49 steps, counting both ends, and 4 corners make 53 of the 54
        // places.
        Span<float> angles = stackalloc float[Steps + 6];
        int n = 0;
        // The angle from straight up to the top right corner, 45 degrees for a square; the others
        // follow by symmetry. They are added as points of their own because a triangle reaching
        // from one edge to the next would cut the corner off.
        float corner = MathF.Atan2(hw, hh);
        Span<float> corners = stackalloc float[] { corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner };
        int ci = 0;
        for (int k = 0; k <= Steps; k++)
        {
            // Steps are 7.5 degrees, and the last is shortened to end exactly at the fill: 0.26
            // ends at 93.6 degrees, so the step to 97.5 stops there and the loop ends. Corners
            // passed on the way are put in first, which keeps the angles rising.
            float a = MathF.Min(end, k * MathF.Tau / Steps);
            while (ci < 4 && corners[ci] < a) angles[n++] = corners[ci++];
            angles[n++] = a;
            if (a >= end) break;
        }

        // Quads, as the library's own textured draws use, each a triangle with its last corner
        // doubled; wound like them (counter-clockwise on screen) so face culling keeps them.
        Rlgl.SetTexture(e.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = EdgePoint(angles[0]);
        for (int k = 1; k < n; k++)
        {
            var next = EdgePoint(angles[k]);
            Vertex(c);
            Vertex(next);
            Vertex(prev);
            Vertex(prev);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        Vector2 EdgePoint(float a)
        {
            // Angle 0 points up and grows clockwise in screen axes: a quarter turn gives (1, 0),
            // to the right.
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            // The distance to whichever edge the ray meets first. A zero component never meets its
            // pair of edges, so it counts as infinitely far: straight up in a 40×20 box the
            // distance is 10.
            float t = Math.Min(dir.X == 0 ? float.MaxValue : hw / MathF.Abs(dir.X), dir.Y == 0 ? float.MaxValue : hh / MathF.Abs(dir.Y));
            return c + dir * t;
        }

        void Vertex(Vector2 p)
        {
            // Texture coordinates come from the point's place in the whole rectangle, so the
            // picture stands still while the pie uncovers it. DrawImage has already turned away
            // empty rectangles, which would divide by zero here.
            float u = (p.X - dest.X) / dest.Width, v = (p.Y - dest.Y) / dest.Height;
            Rlgl.TexCoord2f((e.Source.X + u * e.Source.Width) / tw, (e.Source.Y + v * e.Source.Height) / th);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private void DrawText(Text text, int screenHeight)
    {
        var color = text.DrawColor;
        if (color.a <= 0f || string.IsNullOrEmpty(text.text)) return;
        var rt = text.RectTransform;
        var glyphs = text.GetGlyphs(_fonts);
        var origin = rt.Rect.Min;
        float k = rt.ScreenScale.Y;
        if (text.shadowColor.a > 0f)
        {
            var shadow = text.shadowColor;
            // The shadow fades along with the label; at its own alpha it would remain visible
            // behind text that is fading out.
            shadow.a *= color.a;
            DrawGlyphs(glyphs, rt, origin + text.shadowOffset, k, screenHeight, ToRl(shadow));
        }
        DrawGlyphs(glyphs, rt, origin, k, screenHeight, ToRl(color));
    }

    private void DrawGlyphs(IReadOnlyList<PlacedGlyph> glyphs, RectTransform rt, Vector2 origin, float k, int screenHeight, RlColor tint)
    {
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Codepoint == ' ') continue;
            var p = rt.ToScreen(origin + g.TopLeft);
            float px = g.Size * k;
            // The font is one made at a rounded size, yet the glyph is drawn at the exact one: 51
            // pixels uses the font made at 52, slightly reduced. A label can thus grow smoothly
            // while few fonts are made.
            Raylib.DrawTextCodepoint(_fonts.Get(px), g.Codepoint, new Vector2(p.X, screenHeight - p.Y), px, tint);
        }
    }

    /// <summary>
    /// Adding a half before the cast rounds to the nearest step, so 0.5 becomes 128. Clamping
    /// happens before the cast to byte, which would otherwise wrap: 1.2 gives 306 and is held at
    /// 255.
    /// </summary>
    public static RlColor ToRl(EColor c) =>
        new((byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    /// <summary>
    /// Frees the GPU resources made here, so it has to run while the graphics context still exists.
    /// The sprite library came from the caller and is left alone.
    /// </summary>
    public void Dispose()
    {
        _atlas?.Dispose();
        _atlas = null;
        _background.Dispose();
        _fonts.Dispose();
        _shaders.Dispose();
    }
}
