using System.Numerics;
using System.Runtime.InteropServices;
using Brightmoor.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// Draws the engine's render world with raylib, once per frame from inside <see cref="GameEngine.Step"/>:
/// <list type="number">
/// <item>every enabled camera by ascending depth: its viewport is cleared as its flags say, then the live
/// mesh renderers on its layers whose boxes touch its view, opaque ones first (front to back) and
/// transparent ones after (back to front, blended, not writing depth);</item>
/// <item>the overlay layers (<see cref="RenderWorld.Overlays"/>) in window pixels, where the UI draws;</item>
/// <item>any screenshot asked for through <see cref="ScreenCapture"/>.</item>
/// </list>
/// It needs an open raylib window; the host brackets the engine's step with BeginDrawing and EndDrawing.
/// </summary>
public sealed class RaylibRenderer : IFrameRenderer, IClipboard, IDisposable
{
    public void SetClipboardText(string text) => RL.SetClipboardText(text);

    public string? GetClipboardText() => RL.GetClipboardText_();

    private readonly GameEngine engine;
    private readonly GpuCache cache = new();
    private readonly SurfaceShader? shader;
    private readonly OverlayCanvas canvas;
    private readonly RaylibParticlePainter particles = new();
    private readonly RaylibUiPainter ui = new();
    private readonly List<Camera> cameras = new();
    private readonly List<DrawItem> items = new();
    private readonly List<PointLightData> pointLights = new();
    private readonly Vector3[] directionalDirections = new Vector3[SurfaceShader.MaxDirectionalLights];
    private readonly Vector3[] directionalColors = new Vector3[SurfaceShader.MaxDirectionalLights];
    private readonly int[] directionalMasks = new int[SurfaceShader.MaxDirectionalLights];
    private readonly int[] chosenLights = new int[LightPicker.MaxPointLights];
    private readonly List<(IOverlayLayer Layer, int Sequence)> overlays = new();
    private readonly HashSet<IOverlayLayer> faultedOverlays = new(ReferenceEqualityComparer.Instance);
    private RlMaterial material;
    private int directionalCount;
    private bool warnedAboutDirectionalLights;
    private bool releaseRequested;
    private bool disposed;
    private int frame;

    public RaylibRenderer(GameEngine engine)
    {
        this.engine = engine;
        canvas = new OverlayCanvas(cache);
        shader = SurfaceShader.Load();
        material = RL.LoadMaterialDefault();
        if (shader is not null)
        {
            material.Shader = shader.Shader;
        }
        engine.Scenes.AssetsReleaseRequested += OnAssetsReleaseRequested;
        // Text is laid out with the metrics of the font the painter draws with.
        ui.Attach(engine);
    }

    /// <summary>GPU copies held now, for diagnostics.</summary>
    public (int Meshes, int Textures) GpuObjects => (cache.MeshCount, cache.TextureCount);

    /// <summary>Renderers drawn by all cameras in the last frame.</summary>
    public int LastDrawCount { get; private set; }

    public void Render(GameEngine engine)
    {
        if (disposed)
        {
            return;
        }
        frame++;
        cache.ReleaseDestroyed();
        if (releaseRequested)
        {
            releaseRequested = false;
            cache.ReleaseUnused(frame);
        }

        var width = Math.Max(1, RL.GetRenderWidth());
        var height = Math.Max(1, RL.GetRenderHeight());
        // A frame without cameras shows black rather than whatever the last frame left.
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));

        GatherLights(engine.RenderWorld);
        cameras.Clear();
        // The world's lists are read by index here and below: a foreach over the list interface boxes an
        // enumerator each frame wherever the JIT has not optimised it away.
        var worldCameras = engine.RenderWorld.Cameras;
        for (var i = 0; i < worldCameras.Count; i++)
        {
            var camera = worldCameras[i];
            if (!camera.IsActiveAndEnabled)
            {
                continue;
            }
            // Insertion keeps cameras of equal depth in the order they came on.
            var at = cameras.Count;
            while (at > 0 && cameras[at - 1].Depth > camera.Depth)
            {
                at--;
            }
            cameras.Insert(at, camera);
        }

        Rlgl.DrawRenderBatchActive();
        var screenProjection = Rlgl.GetMatrixProjection();
        var screenModelView = Rlgl.GetMatrixModelview();
        LastDrawCount = 0;
        foreach (var camera in cameras)
        {
            DrawCamera(camera, width, height);
        }
        Rlgl.SetMatrixProjection(screenProjection);
        Rlgl.SetMatrixModelView(screenModelView);
        Rlgl.Viewport(0, 0, width, height);

        DrawOverlays(engine.RenderWorld);
        ui.Paint();
        ScreenshotWriter.SavePending();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        engine.Scenes.AssetsReleaseRequested -= OnAssetsReleaseRequested;
        particles.Dispose();
        ui.Dispose();
        cache.Dispose();
        shader?.Dispose();
        unsafe
        {
            // The material's maps came from raylib's allocator; its shader and textures are freed above.
            RL.MemFree(material.Maps);
        }
        material = default;
    }

    private void OnAssetsReleaseRequested() => releaseRequested = true;

    private void GatherLights(RenderWorld world)
    {
        directionalCount = 0;
        pointLights.Clear();
        var lights = world.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.IsActiveAndEnabled)
            {
                continue;
            }
            var color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            switch (light.Type)
            {
                case LightType.Directional:
                    if (directionalCount == SurfaceShader.MaxDirectionalLights)
                    {
                        if (!warnedAboutDirectionalLights)
                        {
                            warnedAboutDirectionalLights = true;
                            Log.Warning($"More than {SurfaceShader.MaxDirectionalLights} directional lights are on; '{light.Name}' and any after it are not drawn.");
                        }
                        break;
                    }
                    directionalDirections[directionalCount] = SafeNormalise(light.Transform.Forward, -Vector3.UnitY);
                    directionalColors[directionalCount] = color;
                    directionalMasks[directionalCount] = light.CullingMask;
                    directionalCount++;
                    break;
                case LightType.Spot:
                    var half = Math.Clamp(light.SpotAngle, 0.1f, 179.9f) * 0.5f * MathUtil.Deg2Rad;
                    pointLights.Add(new PointLightData(light.Transform.Position, color, light.Range,
                        SafeNormalise(light.Transform.Forward, Vector3.UnitZ), MathF.Cos(half), light.CullingMask));
                    break;
                default:
                    pointLights.Add(new PointLightData(light.Transform.Position, color, light.Range, Vector3.UnitZ, -2f, light.CullingMask));
                    break;
            }
        }
    }

    private void DrawCamera(Camera camera, int width, int height)
    {
        var rect = camera.Rect;
        var x0 = Math.Clamp(rect.X, 0f, 1f);
        var y0 = Math.Clamp(rect.Y, 0f, 1f);
        var x1 = Math.Clamp(rect.X + rect.Width, 0f, 1f);
        var y1 = Math.Clamp(rect.Y + rect.Height, 0f, 1f);
        var px = (int)MathF.Round(x0 * width);
        var py = (int)MathF.Round(y0 * height);
        var pw = (int)MathF.Round(x1 * width) - px;
        var ph = (int)MathF.Round(y1 * height) - py;
        if (pw <= 0 || ph <= 0)
        {
            return;
        }
        // OpenGL counts window rows from the bottom; camera rectangles count from the top.
        var glY = height - (py + ph);
        Rlgl.Viewport(px, glY, pw, ph);
        Clear(camera, px, glY, pw, ph);

        var eye = camera.Transform.Position;
        var view = RenderMath.View(eye, camera.Transform.Rotation);
        var projection = RenderMath.Perspective(camera.FieldOfView, (float)pw / ph, camera.NearClipPlane, camera.FarClipPlane);
        var frustum = new Frustum(view * projection);
        Rlgl.SetMatrixProjection(RenderMath.ToRaylib(projection));
        Rlgl.SetMatrixModelView(RenderMath.ToRaylib(view));

        CollectItems(camera, eye, frustum);
        if (items.Count > 0)
        {
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            shader?.SetScene(eye, RenderSettings.AmbientLight, directionalDirections.AsSpan(0, directionalCount),
                directionalColors.AsSpan(0, directionalCount));
            DrawItems();
            Rlgl.EnableDepthMask();
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        // Particles blend over everything drawn so far and are hidden by what stands in front of them.
        Rlgl.EnableDepthTest();
        particles.Draw(engine, camera, eye, camera.Transform.Right, camera.Transform.Up);
        Rlgl.DisableDepthTest();
    }

    private static void Clear(Camera camera, int x, int y, int width, int height)
    {
        if (camera.ClearFlags == CameraClearFlags.Nothing)
        {
            return;
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, width, height);
        // Clearing depth needs depth writes on.
        Rlgl.EnableDepthMask();
        if (camera.ClearFlags == CameraClearFlags.SolidColor)
        {
            var (r, g, b, a) = camera.BackgroundColor.ToBytes();
            Rlgl.ClearColor(r, g, b, a);
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            // Depth only: a clear with colour writes masked off leaves the picture as it is.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.DisableScissorTest();
    }

    private void CollectItems(Camera camera, Vector3 eye, Frustum frustum)
    {
        items.Clear();
        var sequence = 0;
        var renderers = engine.RenderWorld.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            sequence++;
            if (renderer is not MeshRenderer meshRenderer || !meshRenderer.IsVisible)
            {
                continue;
            }
            var layer = meshRenderer.GameObject.Layer;
            if ((camera.CullingMask & (1 << layer)) == 0)
            {
                continue;
            }
            var mesh = meshRenderer.Mesh;
            if (mesh is null || mesh.IsDestroyed || mesh.VertexCount == 0)
            {
                continue;
            }
            var bounds = meshRenderer.WorldBounds;
            // A mesh whose arrays were set without MarkChanged has no box yet; draw it rather than guess.
            var knownBounds = mesh.Bounds.Size != Vector3.Zero;
            if (knownBounds && !frustum.Intersects(bounds))
            {
                continue;
            }
            var model = meshRenderer.Transform.LocalToWorldMatrix;
            var distance = Vector3.DistanceSquared(eye, bounds.Center);
            foreach (var surface in meshRenderer.SharedMaterials)
            {
                if (surface is null || surface.IsDestroyed)
                {
                    continue;
                }
                items.Add(new DrawItem
                {
                    Renderer = meshRenderer,
                    Mesh = mesh,
                    Material = surface,
                    Model = model,
                    Bounds = bounds,
                    Layer = layer,
                    Queue = surface.RenderQueue,
                    State = MaterialRenderState.Of(surface),
                    Distance = distance,
                    Sequence = sequence,
                });
            }
        }
        items.Sort(DrawItem.Compare);
    }

    private unsafe void DrawItems()
    {
        // Unknown at the start of each camera: the first item sets the blend state either way.
        (MaterialRenderMode Mode, bool DepthWrite)? current = null;
        var lights = CollectionsMarshal.AsSpan(pointLights);
        foreach (var item in CollectionsMarshal.AsSpan(items))
        {
            if (!cache.TryGetMesh(item.Mesh, frame, out var gpuMesh))
            {
                continue;
            }
            var wanted = (item.State.Mode, item.State.DepthWrite);
            if (current != wanted)
            {
                current = wanted;
                ApplyBlend(item.State);
            }

            var surface = item.Material;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = cache.GetTexture(surface.MainTexture, frame);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = OverlayCanvas.ToRaylib(surface.Color);
            if (shader is not null)
            {
                shader.SetSurface(surface, !item.Transparent,
                    item.State.Mode == MaterialRenderMode.Cutout ? item.State.AlphaCutoff : -1f);
                if (surface.Shader.IsLit)
                {
                    var mask = 0;
                    var layerBit = 1 << item.Layer;
                    for (var i = 0; i < directionalCount; i++)
                    {
                        if ((directionalMasks[i] & layerBit) != 0)
                        {
                            mask |= 1 << i;
                        }
                    }
                    shader.SetDirectionalMask(mask);
                    var count = LightPicker.PickPointLights(lights, item.Bounds, item.Layer, chosenLights);
                    shader.SetPointLights(lights, chosenLights.AsSpan(0, count));
                }
            }
            RL.DrawMesh(gpuMesh, material, RenderMath.ToRaylib(item.Model));
            LastDrawCount++;
        }
    }

    /// <summary>Sets blending and depth writes for a material's render mode.</summary>
    private static void ApplyBlend(MaterialRenderState state)
    {
        switch (state.Mode)
        {
            case MaterialRenderMode.Additive:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE, Rlgl.ZERO, Rlgl.ONE, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
                Rlgl.SetBlendMode(BlendMode.CustomSeparate);
                break;
            case MaterialRenderMode.Fade or MaterialRenderMode.Transparent:
                Rlgl.EnableColorBlend();
                // Colour blends by alpha; the window's own alpha stays opaque.
                Rlgl.SetBlendFactorsSeparate(
                    state.Mode == MaterialRenderMode.Transparent ? Rlgl.ONE : Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA,
                    Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
                Rlgl.SetBlendMode(BlendMode.CustomSeparate);
                break;
            default:
                Rlgl.DisableColorBlend();
                break;
        }
        if (state.DepthWrite)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthMask();
        }
    }

    private void DrawOverlays(RenderWorld world)
    {
        if (world.Overlays.Count == 0)
        {
            return;
        }
        overlays.Clear();
        var sequence = 0;
        var layers = world.Overlays;
        for (var i = 0; i < layers.Count; i++)
        {
            overlays.Add((layers[i], sequence++));
        }
        overlays.Sort((a, b) => a.Layer.Order != b.Layer.Order ? a.Layer.Order.CompareTo(b.Layer.Order) : a.Sequence.CompareTo(b.Sequence));
        canvas.Begin(Screen.Width, Screen.Height, frame);
        foreach (var (overlay, _) in overlays)
        {
            try
            {
                overlay.Draw(canvas);
            }
            catch (Exception exception)
            {
                // Said once per layer: a layer that fails every frame must not flood the log.
                if (faultedOverlays.Add(overlay))
                {
                    Log.Exception(exception, $"Overlay {overlay.GetType().Name}");
                }
            }
        }
        Rlgl.DrawRenderBatchActive();
    }

    private static Vector3 SafeNormalise(Vector3 value, Vector3 fallback) =>
        value.LengthSquared() > 1e-12f && float.IsFinite(value.X + value.Y + value.Z) ? Vector3.Normalize(value) : fallback;
}
