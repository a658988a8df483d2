using System.Numerics;
using Brightmoor.Engine.Diagnostics;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// The main light's shadow map: a depth texture of its own framebuffer, and the light's view of the part
/// of the world near the camera. The box follows the camera but moves in whole texels, so shadow edges
/// do not crawl as the camera moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private uint framebuffer;
    private bool failed;

    public int Size { get; private set; }

    public RlTexture Depth { get; private set; }

    public bool IsReady => framebuffer != 0;

    /// <summary>The light's view and projection for the last <see cref="Fit"/>.</summary>
    public Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;

    /// <summary>Makes (or remakes at a new size) the map; false when the driver cannot.</summary>
    public bool Ensure(int size)
    {
        if (framebuffer != 0 && size == Size)
        {
            return true;
        }
        if (failed && size == Size)
        {
            return false;
        }
        Release();
        Size = size;
        framebuffer = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Depth = new RlTexture { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = depth != 0 && Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Log.Error($"A {size} x {size} shadow map could not be made; the main light casts no shadows.");
            failed = true;
            Release();
            return false;
        }
        failed = false;
        return true;
    }

    /// <summary>Points the light's view at the stretch of the camera's view up to <paramref name="distance"/>.</summary>
    public void Fit(Vector3 lightDirection, Vector3 eye, Vector3 forward, float distance)
    {
        var radius = distance * 0.5f;
        var centre = eye + (forward * radius);
        var up = MathF.Abs(lightDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // Light space with no translation, to snap the centre to whole texels in it.
        var axes = Matrix4x4.CreateLookAt(Vector3.Zero, lightDirection, up);
        var texel = radius * 2f / Size;
        var inLight = Vector3.Transform(centre, axes);
        inLight.X = MathF.Floor(inLight.X / texel) * texel;
        inLight.Y = MathF.Floor(inLight.Y / texel) * texel;
        Matrix4x4.Invert(axes, out var back);
        var snapped = Vector3.Transform(inLight, back);
        // Casters well above the box (tall trees, houses) still reach it: the light stands far back.
        var back2 = radius * 4f;
        var view = Matrix4x4.CreateLookAt(snapped - (lightDirection * back2), snapped, up);
        var projection = Matrix4x4.CreateOrthographicOffCenter(-radius, radius, -radius, radius, 0.1f, back2 + (radius * 2f));
        ViewProjection = view * projection;
    }

    /// <summary>Binds the map for drawing depth into it, cleared.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.ColorMask(false, false, false, false);
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableFramebuffer();
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            framebuffer = 0;
        }
        if (Depth.Id != 0)
        {
            Rlgl.UnloadTexture(Depth.Id);
            Depth = default;
        }
    }
}
