using Raylib_cs;

namespace Lanternmoth.Desktop.Rendering;

/// <summary>Where a sprite's pixels are: a page texture, the rectangle on it, and texels per sprite pixel.</summary>
public readonly record struct AtlasEntry(Texture2D Texture, Rectangle Source, float Scale);
