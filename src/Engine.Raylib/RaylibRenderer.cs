using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brightmoor.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// Draws the engine's render world with raylib, once per frame from inside <see cref="GameEngine.Step"/>:
/// <list type="number">
/// <item>every enabled camera by ascending depth, into a picture target of the window's size: first the
/// main light's shadow map from what casts shadows near the camera (at the quality levels with shadows),
/// then its viewport cleared as its flags say (to the sky, a colour or only depth), then what it sees on
/// its layers within their culling distances: static chunks, runs of one mesh and material drawn as
/// instances, and single renderers, opaque ones first (front to back) and transparent ones after (back to
/// front, blended, not writing depth); then the particles in batches;</item>
/// <item>the picture copied to the window, with bloom when the camera's bloom effect is on;</item>
/// <item>the overlay layers (<see cref="RenderWorld.Overlays"/>) in window pixels, where the UI draws;</item>
/// <item>any screenshot asked for through <see cref="ScreenCapture"/>.</item>
/// </list>
/// Quality values are read once per change of <see cref="QualitySettings.Version"/>. It needs an open raylib
/// window; the host brackets the engine's step with BeginDrawing and EndDrawing.
/// </summary>
public sealed partial class RaylibRenderer : IFrameRenderer, IClipboard, IDisposable
{
    public void SetClipboardText(string text) => RL.SetClipboardText(text);

    public string? GetClipboardText() => RL.GetClipboardText_();

    /// <summary>Runs of at least this many copies of one mesh and material are drawn as instances.</summary>
    public const int MinInstances = 2;

    private const string MainLightTag = "MainLight";

    private readonly GameEngine engine;
    private readonly GpuCache cache = new();
    private readonly SurfaceShader? surface;
    private readonly SurfaceShader? surfaceInstanced;
    private readonly SurfaceShader? depth;
    private readonly SurfaceShader? depthInstanced;
    private readonly SurfaceVariants variants;
    private readonly SkyPainter sky = new();
    private readonly SceneTarget target = new();
    private readonly FrameTarget frameTarget = new();
    private readonly ShadowMap shadowMap = new();
    private readonly StaticBatcher batcher = new();
    private readonly OverlayCanvas canvas;
    private readonly RaylibParticlePainter particles = new();
    private readonly RaylibUiPainter ui = new();
    private readonly List<Camera> cameras = new();
    private readonly List<DrawItem> items = new();
    private readonly List<DrawItem> candidates = new();
    private readonly List<PointLightData> pointLights = new();
    private readonly Vector3[] directionalDirections = new Vector3[SurfaceShader.MaxDirectionalLights];
    private readonly Vector3[] directionalColors = new Vector3[SurfaceShader.MaxDirectionalLights];
    private readonly int[] directionalMasks = new int[SurfaceShader.MaxDirectionalLights];
    private readonly int[] chosenLights = new int[LightPicker.MaxPointLights];
    private readonly List<(IOverlayLayer Layer, int Sequence)> overlays = new();
    private readonly HashSet<IOverlayLayer> faultedOverlays = new(ReferenceEqualityComparer.Instance);
    private Matrix4x4[] instanceMatrices = new Matrix4x4[1024];
    private int instanceCount;
    private RlMaterial material;
    private Raylib_cs.Texture2D noise;
    private RlMaterial instancedMaterial;
    private RlMaterial depthMaterial;
    private RlMaterial depthInstancedMaterial;
    private int directionalCount;
    private int shadowLight = -1;
    private Light? mainLight;
    private bool warnedAboutDirectionalLights;
    private bool releaseRequested;
    private bool disposed;
    private int frame;
    private int cameraStamp;
    private SceneUniforms cameraScene;
    private Raylib_cs.Texture2D cameraShadowTexture;
    private int qualityVersion = -1;
    private QualityLevel? qualityLevel;
    private ShadowQuality levelShadows;
    private int levelShadowResolution;
    private float levelShadowDistance;
    private int levelPixelLights;
    private float levelInstancingDistance;
    private int maxTextureSize;
    private bool warnedAboutSupersampleCap;

    public RaylibRenderer(GameEngine engine)
    {
        this.engine = engine;
        canvas = new OverlayCanvas(cache);
        surface = SurfaceShader.Load(instanced: false, depth: false);
        surfaceInstanced = SurfaceShader.Load(instanced: true, depth: false);
        depth = SurfaceShader.Load(instanced: false, depth: true);
        depthInstanced = SurfaceShader.Load(instanced: true, depth: true);
        noise = DetailNoise.Load();
        variants = new SurfaceVariants(noise);
        material = MaterialFor(surface);
        instancedMaterial = MaterialFor(surfaceInstanced);
        unsafe
        {
            material.Maps[(int)SurfaceShader.DetailNoiseSlot].Texture = noise;
            instancedMaterial.Maps[(int)SurfaceShader.DetailNoiseSlot].Texture = noise;
        }
        depthMaterial = MaterialFor(depth);
        depthInstancedMaterial = MaterialFor(depthInstanced);
        engine.Scenes.AssetsReleaseRequested += OnAssetsReleaseRequested;
        // Text is laid out with the metrics of the font the painter draws with.
        ui.Attach(engine);
    }

    /// <summary>GPU copies held now, for diagnostics.</summary>
    public (int Meshes, int Textures) GpuObjects => (cache.MeshCount, cache.TextureCount);

    /// <summary>Renderers, chunks and runs of instances drawn by all cameras in the last frame (shadow pass not counted).</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Draw calls of the last frame: shadow map, surfaces, sky and particle batches.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Triangles sent to the GPU in the last frame, shadow map included.</summary>
    public long LastTriangles { get; private set; }

    /// <summary>
    /// The frame's size while it differs from the window's (full screen at a chosen resolution): the frame
    /// is drawn at this size and shown scaled onto the window. Null draws at the window's size.
    /// </summary>
    public (int Width, int Height)? FrameSize { get; set; }

    /// <summary>The size of the last frame's 3D pass: larger than the frame when anti-aliasing supersamples it.</summary>
    public (int Width, int Height) LastScenePassSize { get; private set; }

    /// <summary>Whether surfaces are drawn with programs made for their kind and the camera's shadows (off draws all with the general ones, for comparison).</summary>
    internal bool UseSurfaceVariants { get; set; } = true;

    /// <summary>Static chunks built so far.</summary>
    public int StaticChunkCount => batcher.ChunkCount;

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
            batcher.Clear();
            cache.ReleaseUnused(frame);
        }
        ReadQuality();
        ReleaseStaleSkins();

        var windowWidth = Math.Max(1, RL.GetRenderWidth());
        var windowHeight = Math.Max(1, RL.GetRenderHeight());
        var (width, height) = FrameSize ?? (windowWidth, windowHeight);
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var framed = (width != windowWidth || height != windowHeight) && frameTarget.Ensure(width, height);
        if (!framed)
        {
            (width, height) = (windowWidth, windowHeight);
        }
        batcher.Update(engine.RenderWorld);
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
        var (passWidth, passHeight) = ScenePassSize(width, height);
        var toTarget = target.Ensure(passWidth, passHeight);
        if (!toTarget)
        {
            (passWidth, passHeight) = (width, height);
        }
        LastScenePassSize = (passWidth, passHeight);
        if (toTarget)
        {
            target.Begin();
        }
        else if (framed)
        {
            frameTarget.Begin();
        }
        // A frame without cameras shows black rather than whatever the last frame left.
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        LastDrawCount = 0;
        LastDrawCalls = 0;
        LastTriangles = 0;
        BloomEffect? bloom = null;
        foreach (var camera in cameras)
        {
            DrawCamera(camera, passWidth, passHeight, toTarget, framed);
            if (camera.GameObject.GetComponent<BloomEffect>() is { IsActiveAndEnabled: true } cameraBloom)
            {
                bloom = cameraBloom;
            }
        }
        Rlgl.SetMatrixProjection(screenProjection);
        Rlgl.SetMatrixModelView(screenModelView);
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        if (toTarget)
        {
            target.End();
            Rlgl.SetMatrixProjection(screenProjection);
            Rlgl.SetMatrixModelView(screenModelView);
        }
        if (framed)
        {
            // Binding the frame again also gives it back the 2D projection of its own size.
            frameTarget.End();
            frameTarget.Begin();
        }
        if (toTarget)
        {
            // Averaged down to the frame: a supersampled pass is drawn larger than this.
            target.Present(width, height, bloom);
        }

        // The interface is drawn after, at the frame's size, so text and pictures stay sharp.
        DrawOverlays(engine.RenderWorld);
        ui.Paint();
        if (framed)
        {
            frameTarget.End();
            ScreenshotWriter.SavePending(frameTarget.Texture);
            frameTarget.Present(windowWidth, windowHeight);
        }
        else
        {
            ScreenshotWriter.SavePending();
        }
    }

    /// <summary>The 3D pass's size for the frame: enlarged for anti-aliasing, no larger than the driver allows.</summary>
    private (int Width, int Height) ScenePassSize(int width, int height)
    {
        if (maxTextureSize == 0)
        {
            maxTextureSize = GraphicsLimits.MaxTextureSize();
        }
        var (w, h, capped) = FrameLayout.SupersampledSize(width, height, QualitySettings.AntiAliasing, maxTextureSize);
        if (capped && !warnedAboutSupersampleCap)
        {
            warnedAboutSupersampleCap = true;
            Log.Warning($"Anti-aliasing {QualitySettings.AntiAliasing}X at {width} x {height} needs a larger picture than the driver's " +
                        $"{maxTextureSize} px; the 3D pass is drawn at {w} x {h}.");
        }
        return (w, h);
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
        frameTarget.Dispose();
        batcher.Clear();
        cache.Dispose();
        sky.Dispose();
        target.Dispose();
        shadowMap.Dispose();
        if (noise.Id != 0)
        {
            RL.UnloadTexture(noise);
        }
        variants.Dispose();
        surface?.Dispose();
        surfaceInstanced?.Dispose();
        depth?.Dispose();
        depthInstanced?.Dispose();
        unsafe
        {
            // The materials' maps came from raylib's allocator; their shaders and textures are freed above.
            RL.MemFree(material.Maps);
            RL.MemFree(instancedMaterial.Maps);
            RL.MemFree(depthMaterial.Maps);
            RL.MemFree(depthInstancedMaterial.Maps);
        }
        material = default;
        instancedMaterial = default;
        depthMaterial = default;
        depthInstancedMaterial = default;
    }

    private static RlMaterial MaterialFor(SurfaceShader? program)
    {
        var result = RL.LoadMaterialDefault();
        if (program is not null)
        {
            result.Shader = program.Shader;
        }
        return result;
    }

    private void OnAssetsReleaseRequested() => releaseRequested = true;

    private void ReadQuality()
    {
        var level = QualitySettings.Current;
        if (QualitySettings.Version == qualityVersion && ReferenceEquals(level, qualityLevel))
        {
            return;
        }
        qualityVersion = QualitySettings.Version;
        qualityLevel = level;
        levelShadows = level.Shadows;
        levelShadowResolution = level.ShadowResolution;
        levelShadowDistance = level.ShadowDistance;
        levelPixelLights = Math.Clamp(level.PixelLightCount, 0, LightPicker.MaxPointLights);
        levelInstancingDistance = level.InstancingDistance;
    }

    private void GatherLights(RenderWorld world)
    {
        directionalCount = 0;
        shadowLight = -1;
        mainLight = null;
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
                    if (mainLight is null || (light.CompareTag(MainLightTag) && !mainLight.CompareTag(MainLightTag)))
                    {
                        mainLight = light;
                        shadowLight = directionalCount;
                    }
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

    /// <summary>The shadow mode the main light gets at this level: 0 none, 1 hard, 2 filtered.</summary>
    private int ShadowMode()
    {
        if (mainLight is null || !mainLight.CompareTag(MainLightTag) || mainLight.Shadows == LightShadows.None ||
            levelShadows == ShadowQuality.Disable || depth is null || depthInstanced is null)
        {
            return 0;
        }
        return mainLight.Shadows == LightShadows.Soft && levelShadows == ShadowQuality.All ? 2 : 1;
    }

    private void DrawCamera(Camera camera, int width, int height, bool toTarget, bool framed)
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
        var eye = camera.Transform.Position;
        var forward = SafeNormalise(camera.Transform.Forward, Vector3.UnitZ);
        var view = RenderMath.View(eye, camera.Transform.Rotation);
        var projection = camera.Orthographic
            ? RenderMath.Orthographic(camera.OrthographicSize, (float)pw / ph, camera.NearClipPlane, camera.FarClipPlane)
            : RenderMath.Perspective(camera.FieldOfView, (float)pw / ph, camera.NearClipPlane, camera.FarClipPlane);
        var viewProjection = view * projection;
        var frustum = new Frustum(viewProjection);
        var seconds = Time.Now;

        var scene = new SceneUniforms
        {
            Eye = eye,
            ViewProjection = viewProjection,
            LightViewProjection = Matrix4x4.Identity,
            Time = seconds,
            Ambient = RenderSettings.AmbientLight,
            DirectionalCount = directionalCount,
            Directions = directionalDirections,
            Colors = directionalColors,
            ShadowLight = -1,
            FogMode = RenderSettings.Fog
                ? RenderSettings.FogMode switch
                {
                    FogMode.Linear => 1,
                    FogMode.Exponential => 2,
                    _ => 3,
                }
                : 0,
            SunDirection = shadowLight >= 0 ? directionalDirections[shadowLight] : Vector3.Normalize(new Vector3(0.3f, -0.6f, 0.5f)),
            SunColor = shadowLight >= 0 ? directionalColors[shadowLight] : Vector3.One,
        };

        var mode = ShadowMode();
        if (mode > 0 && shadowMap.Ensure(levelShadowResolution))
        {
            var reach = MathF.Min(levelShadowDistance, camera.FarClipPlane);
            shadowMap.Fit(directionalDirections[shadowLight], eye, forward, reach);
            DrawShadowMap(camera, seconds);
            if (toTarget)
            {
                target.Rebind();
            }
            else if (framed)
            {
                frameTarget.Rebind();
            }
            var texel = reach / shadowMap.Size;
            // Bias in the map's depth units: its depth spans six box radii, halved by the depth mapping.
            var bias = ((texel * 2f) + 0.05f) / (reach * 0.5f * 6f * 2f);
            scene.LightViewProjection = shadowMap.ViewProjection;
            scene.ShadowParams = new Vector4(mode, 1f / shadowMap.Size, bias, reach);
            scene.ShadowLight = shadowLight;
        }

        // OpenGL counts window rows from the bottom; camera rectangles count from the top.
        var glY = height - (py + ph);
        Rlgl.Viewport(px, glY, pw, ph);
        Clear(camera, px, glY, pw, ph);
        Rlgl.SetMatrixProjection(RenderMath.ToRaylib(projection));
        Rlgl.SetMatrixModelView(RenderMath.ToRaylib(view));

        CollectItems(camera, eye, forward, frustum, forShadows: false);
        if (items.Count > 0 && surface is not null && surfaceInstanced is not null)
        {
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            surface.SetScene(scene);
            surfaceInstanced.SetScene(scene);
            // The programs made for one kind of surface get the camera's values when first drawn with.
            cameraStamp++;
            cameraScene = scene;
            cameraShadowTexture = scene.ShadowLight >= 0 ? shadowMap.Depth : cache.White;
            unsafe
            {
                material.Maps[(int)SurfaceShader.ShadowMapSlot].Texture = cameraShadowTexture;
                instancedMaterial.Maps[(int)SurfaceShader.ShadowMapSlot].Texture = cameraShadowTexture;
            }
            DrawItems(camera.ClearFlags == CameraClearFlags.Skybox ? scene : null, viewProjection, projection, view);
            Rlgl.EnableDepthMask();
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        else if (camera.ClearFlags == CameraClearFlags.Skybox)
        {
            DrawSky(scene, viewProjection, projection, view);
        }
        // Particles blend over everything drawn so far and are hidden by what stands in front of them.
        Rlgl.EnableDepthTest();
        particles.Draw(engine, camera, eye, camera.Transform.Right, camera.Transform.Up);
        LastDrawCalls += particles.LastBatchCount;
        LastTriangles += particles.LastQuadCount * 2L;
        Rlgl.DisableDepthTest();
    }

    private void DrawShadowMap(Camera camera, float seconds)
    {
        var lightFrustum = new Frustum(shadowMap.ViewProjection);
        CollectItems(camera, camera.Transform.Position, Vector3.Zero, lightFrustum, forShadows: true);
        shadowMap.Begin();
        // Both faces cast: single-sided signs and leaves still throw a shadow, and the bias keeps acne off.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        depth!.SetDepthScene(shadowMap.ViewProjection, seconds);
        depthInstanced!.SetDepthScene(shadowMap.ViewProjection, seconds);
        foreach (ref readonly var item in CollectionsMarshal.AsSpan(items))
        {
            if (!cache.TryGetMesh(item.Mesh, frame, out var gpuMesh))
            {
                continue;
            }
            PrepareSkinned(item.Skinned, ref gpuMesh, depth);
            if (item.InstanceCount > 0)
            {
                depthInstanced.SetDepthSurface(item.Material);
                DrawInstances(gpuMesh, depthInstancedMaterial, item);
            }
            else
            {
                depth.SetDepthSurface(item.Material);
                RL.DrawMesh(gpuMesh, depthMaterial, RenderMath.ToRaylib(item.Model));
                LastTriangles += item.Mesh.TriangleCount;
            }
            LastDrawCalls++;
        }
        shadowMap.End();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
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
        if (camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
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

    /// <summary>
    /// Fills <see cref="items"/> with what the camera (or, for shadows, the main light's box) must draw:
    /// static chunks, runs of instances and single surfaces, sorted for drawing.
    /// </summary>
    private void CollectItems(Camera camera, Vector3 eye, Vector3 forward, Frustum frustum, bool forShadows)
    {
        items.Clear();
        candidates.Clear();
        instanceCount = 0;
        var sequence = 0;
        var mask = camera.CullingMask;
        var chunks = batcher.Visible;
        for (var c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            if ((mask & (1 << chunk.Layer)) == 0 || (forShadows && !chunk.CastShadows))
            {
                continue;
            }
            var limit = camera.CullDistanceFor(chunk.Layer);
            var parts = chunk.Parts;
            for (var p = 0; p < parts.Count; p++)
            {
                var (mesh, bounds) = parts[p];
                sequence++;
                if (!frustum.Intersects(bounds) || (!forShadows && Beyond(camera, eye, forward, bounds, limit, nearest: true)))
                {
                    continue;
                }
                items.Add(Item(mesh, chunk.Material, Matrix4x4.Identity, bounds, chunk.Layer, chunk.ReceiveShadows, eye, sequence));
            }
        }

        var renderers = engine.RenderWorld.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            sequence++;
            if (!renderer.IsVisible || batcher.IsMerged(renderer))
            {
                continue;
            }
            var layer = renderer.GameObject.Layer;
            if ((mask & (1 << layer)) == 0 || (forShadows && renderer.ShadowCastingMode == ShadowCastingMode.Off))
            {
                continue;
            }
            if (!forShadows && renderer.ShadowCastingMode == ShadowCastingMode.ShadowsOnly)
            {
                continue;
            }
            Mesh? mesh;
            Matrix4x4 model;
            Bounds bounds;
            SkinnedMeshRenderer? skin = null;
            var instanceable = false;
            if (renderer is MeshRenderer meshRenderer)
            {
                mesh = meshRenderer.Mesh;
                if (mesh is null || mesh.IsDestroyed || mesh.VertexCount == 0)
                {
                    continue;
                }
                bounds = meshRenderer.WorldBounds;
                // A mesh whose arrays were set without MarkChanged has no box yet; draw it rather than guess.
                if (mesh.Bounds.Size != Vector3.Zero && !frustum.Intersects(bounds))
                {
                    continue;
                }
                model = meshRenderer.Transform.LocalToWorldMatrix;
                instanceable = true;
                // Picked before instances are grouped, so far copies of one mesh share their coarser one.
                mesh = mesh.ForSquaredDistance(Vector3.DistanceSquared(eye, bounds.Center));
            }
            else if (!TryGetOtherDrawable(renderer, out mesh, out model, out bounds, out skin) || !frustum.Intersects(bounds))
            {
                continue;
            }
            else if (skin is not null && poses.ContainsKey(skin))
            {
                mesh = SkinnedDetail(mesh, Vector3.DistanceSquared(eye, bounds.Center));
            }
            if (!forShadows && Beyond(camera, eye, forward, bounds, camera.CullDistanceFor(layer), nearest: false))
            {
                continue;
            }
            var receive = renderer.ReceiveShadows;
            foreach (var surfaceMaterial in renderer.SharedMaterials)
            {
                if (surfaceMaterial is null || surfaceMaterial.IsDestroyed)
                {
                    continue;
                }
                var item = Item(mesh, surfaceMaterial, model, bounds, layer, receive, eye, sequence);
                item.Skinned = skin;
                if (instanceable && !item.Transparent)
                {
                    candidates.Add(item);
                }
                else if (!forShadows || !item.Transparent)
                {
                    items.Add(item);
                }
            }
        }
        GroupInstances(eye);
        items.Sort(DrawItem.Order);
    }

    private static DrawItem Item(Mesh mesh, Material surfaceMaterial, Matrix4x4 model, Bounds bounds, int layer, bool receive, Vector3 eye, int sequence) =>
        new()
        {
            Mesh = mesh,
            Material = surfaceMaterial,
            Model = model,
            Bounds = bounds,
            Layer = layer,
            ReceiveShadows = receive,
            Queue = surfaceMaterial.RenderQueue,
            State = MaterialRenderState.Of(surfaceMaterial),
            Distance = Vector3.DistanceSquared(eye, bounds.Center),
            Sequence = sequence,
            Mirrored = model.GetDeterminant() < 0f,
        };

    /// <summary>
    /// True when the box lies past its layer's culling distance: measured to the box's centre (or its
    /// nearest point, for chunks that span a region), along the view unless the camera measures all round.
    /// </summary>
    private static bool Beyond(Camera camera, Vector3 eye, Vector3 forward, Bounds bounds, float limit, bool nearest)
    {
        if (limit >= camera.FarClipPlane)
        {
            return false;
        }
        var point = nearest ? Vector3.Clamp(eye, bounds.Min, bounds.Max) : bounds.Center;
        var distance = camera.LayerCullSpherical ? Vector3.Distance(eye, point) : Vector3.Dot(point - eye, forward);
        return distance > limit;
    }

    /// <summary>Turns runs of one mesh with one material among the opaque candidates into instanced items.</summary>
    private void GroupInstances(Vector3 eye)
    {
        if (candidates.Count == 0)
        {
            return;
        }
        candidates.Sort(InstanceOrder.Comparison);
        var span = CollectionsMarshal.AsSpan(candidates);
        var farthest = levelInstancingDistance * levelInstancingDistance;
        var start = 0;
        while (start < span.Length)
        {
            var end = start + 1;
            while (end < span.Length && InstanceOrder.SameRun(span[start], span[end]))
            {
                end++;
            }
            if (end - start < MinInstances)
            {
                items.Add(span[start]);
                start = end;
                continue;
            }
            var first = instanceCount;
            var group = span[start];
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            var nearestDistance = float.MaxValue;
            for (var i = start; i < end; i++)
            {
                ref readonly var candidate = ref span[i];
                if (candidate.Distance > farthest)
                {
                    continue;
                }
                if (instanceCount == instanceMatrices.Length)
                {
                    Array.Resize(ref instanceMatrices, instanceMatrices.Length * 2);
                }
                instanceMatrices[instanceCount++] = RenderMath.ToRaylib(candidate.Model);
                min = Vector3.Min(min, candidate.Bounds.Min);
                max = Vector3.Max(max, candidate.Bounds.Max);
                nearestDistance = MathF.Min(nearestDistance, candidate.Distance);
            }
            if (instanceCount > first)
            {
                group.InstanceStart = first;
                group.InstanceCount = instanceCount - first;
                group.Bounds = Bounds.FromMinMax(min, max);
                group.Distance = nearestDistance;
                items.Add(group);
            }
            start = end;
        }
    }

    private unsafe void DrawInstances(Raylib_cs.Mesh gpuMesh, RlMaterial with, in DrawItem item)
    {
        fixed (Matrix4x4* matrices = &instanceMatrices[item.InstanceStart])
        {
            RL.DrawMeshInstanced(gpuMesh, with, matrices, item.InstanceCount);
        }
        LastTriangles += (long)item.Mesh.TriangleCount * item.InstanceCount;
    }

    private void DrawSky(in SceneUniforms scene, Matrix4x4 viewProjection, Matrix4x4 projection, Matrix4x4 view)
    {
        sky.Draw(scene, viewProjection, noise);
        Rlgl.SetMatrixProjection(RenderMath.ToRaylib(projection));
        Rlgl.SetMatrixModelView(RenderMath.ToRaylib(view));
        LastDrawCalls++;
    }

    /// <summary>Draws the sorted items; with <paramref name="skyScene"/>, the sky goes in after the opaque ones, behind them.</summary>
    private unsafe void DrawItems(SceneUniforms? skyScene, Matrix4x4 viewProjection, Matrix4x4 projection, Matrix4x4 view)
    {
        var skyDrawn = skyScene is null;
        // Unknown at the start of each camera: the first item sets the blend state either way.
        (MaterialRenderMode Mode, bool DepthWrite)? current = null;
        var culledFronts = false;
        var lights = CollectionsMarshal.AsSpan(pointLights);
        foreach (ref readonly var item in CollectionsMarshal.AsSpan(items))
        {
            if (!cache.TryGetMesh(item.Mesh, frame, out var gpuMesh))
            {
                continue;
            }
            var surfaceMaterial = item.Material;
            var instanced = item.InstanceCount > 0;
            var program = instanced ? surfaceInstanced! : surface!;
            ref var target = ref instanced ? ref instancedMaterial : ref material;
            // Shadow code only where this camera has shadows and the surface takes them.
            var shadows = item.ReceiveShadows && surfaceMaterial.Shader.IsLit ? (int)cameraScene.ShadowParams.X : 0;
            if (UseSurfaceVariants && variants.Get(instanced, SurfaceShader.KindOf(surfaceMaterial), shadows) is { Program: { } special } variant)
            {
                if (variant.SceneStamp != cameraStamp)
                {
                    variant.SceneStamp = cameraStamp;
                    special.SetScene(cameraScene);
                    variant.Material.Maps[(int)SurfaceShader.ShadowMapSlot].Texture = cameraShadowTexture;
                }
                program = special;
                target = ref variant.Material;
            }
            // Skinned figures are never instanced, so their bones go to a single-mesh program.
            PrepareSkinned(item.Skinned, ref gpuMesh, program);
            var wanted = (item.State.Mode, item.State.DepthWrite);
            if (current != wanted)
            {
                current = wanted;
                ApplyBlend(item.State);
            }

            if (!skyDrawn && item.Transparent)
            {
                skyDrawn = true;
                DrawSky(skyScene!.Value, viewProjection, projection, view);
                current = null;
            }
            if (item.Mirrored != culledFronts)
            {
                // A mirrored object's outside faces wind the other way; cull the other side to keep them.
                culledFronts = item.Mirrored;
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(culledFronts ? 0 : 1);
            }
            target.Maps[(int)MaterialMapIndex.Albedo].Texture = cache.GetTexture(surfaceMaterial.MainTexture, frame, QualitySettings.TextureLimit);
            program.SetSurface(surfaceMaterial, !item.Transparent,
                item.State.Mode == MaterialRenderMode.Cutout ? item.State.AlphaCutoff : -1f, item.ReceiveShadows, frame);
            if (surfaceMaterial.Shader.IsLit)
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
                program.SetDirectionalMask(mask);
                var count = LightPicker.PickPointLights(lights, item.Bounds, item.Layer, chosenLights.AsSpan(0, levelPixelLights));
                program.SetPointLights(lights, chosenLights.AsSpan(0, count));
            }
            if (instanced)
            {
                DrawInstances(gpuMesh, target, item);
            }
            else
            {
                RL.DrawMesh(gpuMesh, target, RenderMath.ToRaylib(item.Model));
                LastTriangles += item.Mesh.TriangleCount;
            }
            LastDrawCount++;
            LastDrawCalls++;
        }
        if (culledFronts)
        {
            Rlgl.SetCullFace(1);
        }
        if (!skyDrawn)
        {
            DrawSky(skyScene!.Value, viewProjection, projection, view);
        }
    }

    /// <summary>Orders opaque candidates so copies of one mesh with one material lie next to each other.</summary>
    private static class InstanceOrder
    {
        // A delegate made once: a list sorted with a comparer object makes a new delegate on every sort.
        public static readonly Comparison<DrawItem> Comparison = Compare;

        public static bool SameRun(in DrawItem a, in DrawItem b) =>
            ReferenceEquals(a.Mesh, b.Mesh) && ReferenceEquals(a.Material, b.Material) && a.ReceiveShadows == b.ReceiveShadows &&
            a.Layer == b.Layer && a.Queue == b.Queue && a.Mirrored == b.Mirrored;

        private static int Compare(DrawItem a, DrawItem b)
        {
            var order = RuntimeHelpers.GetHashCode(a.Mesh).CompareTo(RuntimeHelpers.GetHashCode(b.Mesh));
            if (order != 0)
            {
                return order;
            }
            order = RuntimeHelpers.GetHashCode(a.Material).CompareTo(RuntimeHelpers.GetHashCode(b.Material));
            if (order != 0)
            {
                return order;
            }
            order = a.ReceiveShadows.CompareTo(b.ReceiveShadows);
            if (order != 0)
            {
                return order;
            }
            order = a.Layer.CompareTo(b.Layer);
            if (order != 0)
            {
                return order;
            }
            order = a.Mirrored.CompareTo(b.Mirrored);
            return order != 0 ? order : a.Sequence.CompareTo(b.Sequence);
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
