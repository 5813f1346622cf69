/*
 * Wraps two fragment shaders so that a renderer can put them around a sprite's draw. The
 * constructor builds both and looks up their uniforms, BeginLiquid or BeginGlow switches one on
 * and uploads the values for the draw, the caller then issues its own quads, and End goes back to
 * the default shader. A Begin method that returns false has changed nothing, so End belongs only
 * after one that returned true. Building, drawing and disposing all need the window's graphics
 * context.
 */
using System.Numerics;
using Lanternmoth.Engine;
using Raylib_cs;
using EColor = Lanternmoth.Engine.Color;
using Material = Lanternmoth.Engine.Material;

namespace Lanternmoth.Desktop.Rendering;

/// <summary>
/// The GLSL shaders that materials name, loaded from the content's shaders folder, with their
/// uniform locations looked up once. A shader that fails to build is reported and its
/// materials draw as plain sprites.
/// </summary>
public sealed class MaterialShaders : IDisposable
{
    public const string FillLevelProperty = "_FillLevel";

    private readonly Shader? _liquid;
    private readonly Shader? _glow;
    /// <summary>
    /// These stay 0 when the shader did not load, and 0 can also be a real location, so they are
    /// used only after the shader's own null check.
    /// </summary>
    private readonly int _liquidFill, _liquidTime, _liquidRegion, _liquidTop, _liquidBottom, _liquidSurface;
    private readonly int _glowTime, _glowMode, _glowColor;

    public MaterialShaders(string shaderFolder, Action<string> reportError)
    {
        _liquid = Load(Path.Combine(shaderFolder, "liquid.fs"), reportError);
        if (_liquid is { } l)
        {
            _liquidFill = Raylib.GetShaderLocation(l, "fillLevel");
            _liquidTime = Raylib.GetShaderLocation(l, "time");
            _liquidRegion = Raylib.GetShaderLocation(l, "region");
            _liquidTop = Raylib.GetShaderLocation(l, "topColor");
            _liquidBottom = Raylib.GetShaderLocation(l, "bottomColor");
            _liquidSurface = Raylib.GetShaderLocation(l, "surfaceColor");
        }
        _glow = Load(Path.Combine(shaderFolder, "glow.fs"), reportError);
        if (_glow is { } g)
        {
            _glowTime = Raylib.GetShaderLocation(g, "time");
            _glowMode = Raylib.GetShaderLocation(g, "mode");
            _glowColor = Raylib.GetShaderLocation(g, "glowColor");
        }
    }

    public bool HasLiquid => _liquid is not null;

    public bool HasGlow => _glow is not null;

    private static unsafe Shader? Load(string file, Action<string> reportError)
    {
        if (!File.Exists(file))
        {
            reportError($"Shader not found: {file}");
            return null;
        }
        using var code = File.ReadAllText(file).ToUtf8Buffer();
        // The null stands for the vertex stage, for which the library then uses its built-in one;
        // only the fragment code comes from the file.
        var shader = Raylib.LoadShaderFromMemory(null, code.AsPointer());
        // A failed build can come back as the library's default shader rather than as id 0, so
        // both ids count as failure.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            reportError($"Shader failed to build: {file}");
            return null;
        }
        return shader;
    }

    /// <summary>Starts drawing with the liquid shader for one sprite; false when it is not available.</summary>
    public bool BeginLiquid(Material m, in AtlasEntry entry, float time)
    {
        if (_liquid is not { } s) return false;
        Raylib.BeginShaderMode(s);
        float w = entry.Texture.Width, h = entry.Texture.Height;
        // The sprite's rectangle on its page as (left, top, right, bottom) in texture coordinates
        // from 0 to 1: a sprite at x 512, 256 wide, on a 2048 page runs from 0.25 to 0.375.
        var region = new Vector4(entry.Source.X / w, entry.Source.Y / h, (entry.Source.X + entry.Source.Width) / w, (entry.Source.Y + entry.Source.Height) / h);
        Raylib.SetShaderValue(s, _liquidFill, m.GetFloat(FillLevelProperty), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, _liquidTime, time, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, _liquidRegion, region, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, _liquidTop, ToVec(m.GetColor("_TopColor", EColor.FromRgb24(0xFF7AA8))), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, _liquidBottom, ToVec(m.GetColor("_BottomColor", EColor.FromRgb24(0xFF4D7E))), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, _liquidSurface, ToVec(m.GetColor("_SurfaceColor", EColor.FromRgb24(0xFFC2D6))), ShaderUniformDataType.Vec4);
        return true;
    }

    /// <summary>Starts drawing with the glow shader, as the halo (mode 1) or the body (mode 0).</summary>
    public bool BeginGlow(Material m, float time, bool halo)
    {
        if (_glow is not { } s) return false;
        Raylib.BeginShaderMode(s);
        Raylib.SetShaderValue(s, _glowTime, time, ShaderUniformDataType.Float);
        // Sent as a float, so the uniform has to be declared as a float in the shader too.
        Raylib.SetShaderValue(s, _glowMode, halo ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, _glowColor, ToVec(m.GetColor("_GlowColor", EColor.FromRgb24(0xFFE27A))), ShaderUniformDataType.Vec4);
        return true;
    }

    public static void End() => Raylib.EndShaderMode();

    private static Vector4 ToVec(EColor c) => new(c.r, c.g, c.b, c.a);

    /// <summary>
    /// A shader that failed to build is null and is passed over.
    /// </summary>
    public void Dispose()
    {
        if (_liquid is { } l) Raylib.UnloadShader(l);
        if (_glow is { } g) Raylib.UnloadShader(g);
    }
}
