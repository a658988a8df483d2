using System.Numerics;
using Brightmoor.Engine.Diagnostics;
using Raylib_cs;

using RL = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// The sky behind a camera that clears to it: one screen-filling quad whose shader turns each pixel into
/// a view direction and colours it with the gradient dome, the sun of the main light and drifting clouds.
/// </summary>
internal sealed class SkyPainter : IDisposable
{
    private const int Quads = 0x0007;

    // Just short of the far plane: the cleared depth (1) passes the test, anything drawn does not.
    private const float FarDepth = 0.99999f;

    private RlShader shader;
    private bool tried;
    private bool ready;
    private int inverseViewProjection;
    private int viewPos;
    private int time;
    private int skyTop;
    private int skyHorizon;
    private int sunDirection;
    private int sunColor;
    private int cloudCover;
    private int fogMode;
    private int fogColor;
    private int detailNoise;

    /// <summary>
    /// Fills what the opaque surfaces left empty: the quad lies at the far end of the depth range and is
    /// depth tested, so only uncovered pixels run the sky's shader.
    /// </summary>
    public void Draw(in SceneUniforms scene, Matrix4x4 viewProjection, Raylib_cs.Texture2D noise)
    {
        if (!Ensure())
        {
            return;
        }
        Matrix4x4.Invert(viewProjection, out var inverse);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        RL.BeginShaderMode(shader);
        RL.SetShaderValueMatrix(shader, inverseViewProjection, RenderMath.ToRaylib(inverse));
        RL.SetShaderValue(shader, viewPos, scene.Eye, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, time, scene.Time, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, skyTop, Rgb(RenderSettings.SkyTopColor), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, skyHorizon, Rgb(RenderSettings.SkyHorizonColor), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, sunDirection, scene.SunDirection, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, sunColor, scene.SunColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, cloudCover, Math.Clamp(RenderSettings.CloudCover, 0f, 1f), ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, fogMode, scene.FogMode, ShaderUniformDataType.Int);
        RL.SetShaderValue(shader, fogColor, Rgb(RenderSettings.FogColor), ShaderUniformDataType.Vec3);
        RL.SetShaderValueTexture(shader, detailNoise, noise);
        // The quad is given in device coordinates: no matrices between it and the screen. rlgl's matrix stack
        // would only move the vertices, not the matrices the batch is drawn with, so both are set outright.
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(-1f, -1f, FarDepth);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(1f, -1f, FarDepth);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(1f, 1f, FarDepth);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(-1f, 1f, FarDepth);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        RL.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        if (ready)
        {
            RL.UnloadShader(shader);
            ready = false;
        }
    }

    private static Vector3 Rgb(Color color) => new(color.R, color.G, color.B);

    private bool Ensure()
    {
        if (tried)
        {
            return ready;
        }
        tried = true;
        shader = RL.LoadShaderFromMemory(ShaderSources.SkyVertexSource, ShaderSources.SkyFragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("The sky shader did not compile (see the raylib lines above); cameras show their background colour instead.");
            return false;
        }
        inverseViewProjection = RL.GetShaderLocation(shader, "inverseViewProjection");
        viewPos = RL.GetShaderLocation(shader, "viewPos");
        time = RL.GetShaderLocation(shader, "time");
        skyTop = RL.GetShaderLocation(shader, "skyTop");
        skyHorizon = RL.GetShaderLocation(shader, "skyHorizon");
        sunDirection = RL.GetShaderLocation(shader, "sunDirection");
        sunColor = RL.GetShaderLocation(shader, "sunColor");
        cloudCover = RL.GetShaderLocation(shader, "cloudCover");
        fogMode = RL.GetShaderLocation(shader, "fogMode");
        fogColor = RL.GetShaderLocation(shader, "fogColor");
        detailNoise = RL.GetShaderLocation(shader, "detailNoise");
        ready = true;
        return true;
    }
}
