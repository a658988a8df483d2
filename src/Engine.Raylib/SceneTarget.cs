/*
 * Keeps an off-screen scene texture and two quarter-size bloom textures, and draws the finished
 * picture to the window. A frame calls Ensure with the current size, draws between Begin and End,
 * then calls Present. Present either copies the scene straight across or runs bright pass, two
 * blurs and composite. The bloom shaders are compiled on the first Present that needs them and
 * outlive a resize, while the textures are remade with each new size. An Id of 0 marks a texture
 * that does not exist, and the methods test for it before using or freeing one.
 */
using Brightmoor.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// The picture the cameras draw into, the size of the window, then copied to the window with bloom added
/// when a camera asks for it. The window itself has no multisampling: under a software renderer that costs
/// far more than the whole scene, and supersampling this target can replace it.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private RenderTexture2D scene;
    private RenderTexture2D bloomA;
    private RenderTexture2D bloomB;
    private RlShader bright;
    private RlShader blur;
    private RlShader composite;
    private int brightThreshold;
    private int blurStep;
    private int compositeBloom;
    private int compositeIntensity;
    /// <summary>
    /// Set on the first compile attempt whatever its outcome, so a failure is logged once and not
    /// retried every frame.
    /// </summary>
    private bool shadersTried;
    private bool shadersReady;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool IsReady => scene.Id != 0;

    /// <summary>Makes the target (again) when the window's size has changed; false when the driver cannot.</summary>
    public bool Ensure(int width, int height)
    {
        if (scene.Id != 0 && width == Width && height == Height)
        {
            return true;
        }
        // Frees all three textures before remaking them, since the bloom pair's size follows the
        // scene's.
        Release();
        Width = width;
        Height = height;
        scene = RL.LoadRenderTexture(width, height);
        if (scene.Id == 0 || scene.Texture.Id == 0)
        {
            Log.Error($"The {width} x {height} picture target could not be made; the scene is drawn straight to the window.");
            scene = default;
            return false;
        }
        RL.SetTextureFilter(scene.Texture, TextureFilter.Bilinear);
        // A 1280 x 720 scene gets 320 x 180 bloom textures; the floor of 1 matters below 4 pixels,
        // where the integer division gives 0.
        var w = Math.Max(1, width / 4);
        var h = Math.Max(1, height / 4);
        // A failure here does not fail Ensure: Present checks both Ids and falls back to the plain
        // copy.
        bloomA = RL.LoadRenderTexture(w, h);
        bloomB = RL.LoadRenderTexture(w, h);
        RL.SetTextureFilter(bloomA.Texture, TextureFilter.Bilinear);
        RL.SetTextureFilter(bloomB.Texture, TextureFilter.Bilinear);
        return true;
    }

    public void Begin()
    {
        RL.BeginTextureMode(scene);
    }

    public void End() => RL.EndTextureMode();

    /// <summary>Draws into the picture again after another framebuffer (the shadow map) was bound.</summary>
    public void Rebind()
    {
        // This only binds the framebuffer; unlike Begin it does not set the viewport or matrices
        // again.
        if (scene.Id != 0)
        {
            Rlgl.EnableFramebuffer(scene.Id);
        }
    }

    /// <summary>Copies the picture to the window; with <paramref name="bloom"/>, its bright parts glow.</summary>
    public void Present(int windowWidth, int windowHeight, BloomEffect? bloom)
    {
        // The negative height flips the picture, because OpenGL stores render textures bottom row
        // first.
        var source = new Rectangle(0, 0, Width, -Height);
        var whole = new Rectangle(0, 0, windowWidth, windowHeight);
        // raylib queues 2D draws, so anything waiting must be flushed before the blend and depth
        // state changes under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        // EnsureShaders comes last so that nothing is compiled until a camera asks for bloom and
        // both textures exist.
        if (bloom is not null && bloomA.Id != 0 && bloomB.Id != 0 && EnsureShaders())
        {
            var small = new Rectangle(0, 0, bloomA.Texture.Width, bloomA.Texture.Height);
            var smallSource = new Rectangle(0, 0, bloomA.Texture.Width, -bloomA.Texture.Height);
            RL.BeginTextureMode(bloomA);
            RL.BeginShaderMode(bright);
            // The shader reads only the x component, so y is a filler.
            RL.SetShaderValue(bright, brightThreshold, new System.Numerics.Vector2(Math.Clamp(bloom.Threshold, 0f, 1f), 0f), ShaderUniformDataType.Vec2);
            RL.DrawTexturePro(scene.Texture, source, small, default, 0f, Raylib_cs.Color.White);
            RL.EndShaderMode();
            RL.EndTextureMode();
            // Blurs across into bloomB, then down back into bloomA, which the composite reads.
            // Each step is one texel, such as 1/320 for a 320-wide texture.
            Blur(bloomA, bloomB, new System.Numerics.Vector2(1f / small.Width, 0f), smallSource, small);
            Blur(bloomB, bloomA, new System.Numerics.Vector2(0f, 1f / small.Height), smallSource, small);
            Rlgl.DisableColorBlend();
            RL.BeginShaderMode(composite);
            // Must follow BeginShaderMode: switching shaders flushes the batch, which clears the
            // extra texture bindings.
            RL.SetShaderValueTexture(composite, compositeBloom, bloomA.Texture);
            RL.SetShaderValue(composite, compositeIntensity, Math.Max(0f, bloom.Intensity), ShaderUniformDataType.Float);
            RL.DrawTexturePro(scene.Texture, source, whole, default, 0f, Raylib_cs.Color.White);
            RL.EndShaderMode();
        }
        else
        {
            RL.DrawTexturePro(scene.Texture, source, whole, default, 0f, Raylib_cs.Color.White);
        }
        // The window quad is still queued, so it is flushed while blending is off; otherwise the
        // scene's alpha would affect the copy.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        Release();
        if (shadersReady)
        {
            RL.UnloadShader(bright);
            RL.UnloadShader(blur);
            RL.UnloadShader(composite);
            shadersReady = false;
        }
    }

    /// <summary>
    /// The two textures must differ, as a texture cannot be reliably sampled while it is being
    /// drawn into.
    /// </summary>
    private void Blur(RenderTexture2D from, RenderTexture2D to, System.Numerics.Vector2 step, Rectangle source, Rectangle target)
    {
        RL.BeginTextureMode(to);
        Rlgl.DisableColorBlend();
        RL.BeginShaderMode(blur);
        RL.SetShaderValue(blur, blurStep, step, ShaderUniformDataType.Vec2);
        RL.DrawTexturePro(from.Texture, source, target, default, 0f, Raylib_cs.Color.White);
        RL.EndShaderMode();
        RL.EndTextureMode();
    }

    private bool EnsureShaders()
    {
        if (shadersTried)
        {
            return shadersReady;
        }
        shadersTried = true;
        bright = RL.LoadShaderFromMemory(ShaderSources.ScreenVertexSource, ShaderSources.BrightFragmentSource);
        blur = RL.LoadShaderFromMemory(ShaderSources.ScreenVertexSource, ShaderSources.BlurFragmentSource);
        composite = RL.LoadShaderFromMemory(ShaderSources.ScreenVertexSource, ShaderSources.CompositeFragmentSource);
        // raylib hands back its default shader when compilation fails, so failure shows as this id
        // and not as 0.
        var fallback = Rlgl.GetShaderIdDefault();
        if (bright.Id == fallback || blur.Id == fallback || composite.Id == fallback)
        {
            Log.Error("The bloom shaders did not compile (see the raylib lines above); cameras draw without bloom.");
            return false;
        }
        brightThreshold = RL.GetShaderLocation(bright, "threshold");
        blurStep = RL.GetShaderLocation(blur, "step");
        compositeBloom = RL.GetShaderLocation(composite, "bloomTexture");
        compositeIntensity = RL.GetShaderLocation(composite, "bloomIntensity");
        shadersReady = true;
        return true;
    }

    /// <summary>
    /// Resets each handle once freed, so a repeated call does nothing and IsReady turns false.
    /// </summary>
    private void Release()
    {
        if (scene.Id != 0)
        {
            RL.UnloadRenderTexture(scene);
            scene = default;
        }
        if (bloomA.Id != 0)
        {
            RL.UnloadRenderTexture(bloomA);
            bloomA = default;
        }
        if (bloomB.Id != 0)
        {
            RL.UnloadRenderTexture(bloomB);
            bloomB = default;
        }
    }
}
