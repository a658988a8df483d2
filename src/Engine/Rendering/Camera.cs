using System.Numerics;

namespace Brightmoor.Engine;

public enum CameraClearFlags
{
    SolidColor,
    Depth,
    Nothing,

    /// <summary>The sky of <see cref="RenderSettings"/>: a gradient dome with the main light's sun and clouds.</summary>
    Skybox,
}

/// <summary>
/// A view of the scene. Cameras draw in order of <see cref="Depth"/>; each draws the renderers whose layer
/// its <see cref="CullingMask"/> includes. The view looks along the object's forward.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [Serialized]
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Parallel projection: things keep their size however far they are (pictures of props, maps).</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units while <see cref="Orthographic"/>.</summary>
    public float OrthographicSize { get; set; } = 5f;

    [Serialized]
    public float NearClipPlane { get; set; } = 0.3f;

    [Serialized]
    public float FarClipPlane { get; set; } = 1000f;

    [Serialized]
    public int CullingMask { get; set; } = -1;

    [Serialized]
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    [Serialized]
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    [Serialized]
    public float Depth { get; set; }

    /// <summary>The part of the window drawn into, from 0 to 1 each way, from the top-left corner.</summary>
    public (float X, float Y, float Width, float Height) Rect { get; set; } = (0f, 0f, 1f, 1f);

    [Serialized]
    public bool UseOcclusionCulling { get; set; } = true;

    /// <summary>
    /// How far away things on each layer are still drawn, one entry per layer; 0 (or an array too short)
    /// leaves that layer to the far clip plane. Set by the game's culling component.
    /// </summary>
    [Serialized]
    public float[] LayerCullDistances { get; set; } = new float[32];

    /// <summary>Measure the layer distances from the camera in all directions rather than along its view.</summary>
    [Serialized]
    public bool LayerCullSpherical { get; set; }

    /// <summary>The distance beyond which a layer is not drawn: its culling distance when set, else the far plane.</summary>
    public float CullDistanceFor(int layer)
    {
        var distances = LayerCullDistances;
        return distances is not null && layer >= 0 && layer < distances.Length && distances[layer] > 0f
            ? MathF.Min(distances[layer], FarClipPlane)
            : FarClipPlane;
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            // By index: game code reads this every frame, and a foreach over the list interface can box an enumerator.
            var cameras = GameEngine.Current.RenderWorld.Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                var camera = cameras[i];
                if (camera.IsActiveAndEnabled && camera.CompareTag(MainCameraTag))
                {
                    return camera;
                }
            }
            return null;
        }
    }

    public float Aspect => (Screen.Width * Rect.Width) / MathF.Max(1f, Screen.Height * Rect.Height);

    /// <summary>World to view space: +X right, +Y up, +Z ahead.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>The pixel position (from the top-left) and depth ahead of the camera of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        float ndcX, ndcY;
        if (Orthographic)
        {
            var half = MathF.Max(1e-6f, OrthographicSize);
            ndcX = view.X / (half * Aspect);
            ndcY = view.Y / half;
        }
        else
        {
            var f = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
            var depth = MathF.Abs(view.Z) < 1e-6f ? 1e-6f : view.Z;
            ndcX = f / Aspect * view.X / depth;
            ndcY = f * view.Y / depth;
        }
        var x = ((Rect.X + (Rect.Width * (ndcX + 1f) * 0.5f)) * Screen.Width);
        var y = ((Rect.Y + (Rect.Height * (1f - ndcY) * 0.5f)) * Screen.Height);
        return new Vector3(x, y, view.Z);
    }

    /// <summary>The ray from the camera through a pixel (from the top-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        var ndcX = (((pixel.X / Screen.Width) - Rect.X) / Rect.Width * 2f) - 1f;
        var ndcY = 1f - (((pixel.Y / Screen.Height) - Rect.Y) / Rect.Height * 2f);
        if (Orthographic)
        {
            // Every ray runs straight ahead, from its own point on the view's plane.
            var half = OrthographicSize;
            return (Transform.TransformPoint(new Vector3(ndcX * half * Aspect, ndcY * half, 0f)), Transform.Forward);
        }
        var t = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var local = new Vector3(ndcX * t * Aspect, ndcY * t, 1f);
        var direction = Vector3.Normalize(Transform.TransformDirection(local));
        return (Transform.Position, direction);
    }

    protected override void OnEnable() => GameEngine.Current.RenderWorld.Add(this);

    protected override void OnDisable() => GameEngine.Current.RenderWorld.Remove(this);
}
