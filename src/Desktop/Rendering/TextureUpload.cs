using Raylib_cs;
using static Raylib_cs.Raylib;
using ETexture = PlankRacers.Engine.Texture;

namespace PlankRacers.Desktop.Rendering;

/// <summary>
/// Sends engine textures to the GPU for the scene and the UI alike: every texture gets mip-maps and a
/// filter that keeps it calm when drawn small (no shimmer or moiré on a far checkered banner). A smooth
/// texture filters trilinearly; a crisp one keeps sharp texels up close and still blends its mip-maps far
/// away.
/// </summary>
internal static unsafe class TextureUpload
{
    /// <summary>Uploads <paramref name="t"/> into <paramref name="gpu"/> (made anew, or refilled in place when
    /// the size is the same); false when the GPU refused it.</summary>
    public static bool Upload(ETexture t, ref Texture2D gpu)
    {
        fixed (byte* px = t.Pixels)
        {
            if (gpu.Id != 0 && gpu.Width == t.Width && gpu.Height == t.Height)
            {
                Rlgl.UpdateTexture(gpu.Id, 0, 0, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, px);
            }
            else
            {
                if (gpu.Id != 0) UnloadTexture(gpu);
                uint id = Rlgl.LoadTexture(px, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                gpu = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (id == 0) return false;
            }
        }
        // Rebuilt from the new top level each time the picture changes.
        GenTextureMipmaps(ref gpu);
        Configure(t, gpu);
        return true;
    }

    /// <summary>Sets the texture's filter and wrap from the engine texture's wishes.</summary>
    public static void Configure(ETexture t, Texture2D gpu)
    {
        if (gpu.Id == 0) return;
        int min = gpu.Mipmaps > 1 ? Rlgl.TEXTURE_FILTER_MIP_LINEAR : Rlgl.TEXTURE_FILTER_LINEAR;
        int mag = t.Smooth ? Rlgl.TEXTURE_FILTER_LINEAR : Rlgl.TEXTURE_FILTER_NEAREST;
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_MIN_FILTER, min);
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_MAG_FILTER, mag);
        int wrap = t.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_WRAP_T, wrap);
    }
}
