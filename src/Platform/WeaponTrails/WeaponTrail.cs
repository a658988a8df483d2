using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Platform.WeaponTrails;

/// <summary>
/// A blended ribbon behind a blade: while active it samples the line from <see cref="baseTransform"/> to
/// <see cref="tipTransform"/> <see cref="samplingRate"/> times a second, keeps the last <see cref="length"/>
/// samples and draws them as a strip of <see cref="granularity"/> segments, smoothed between samples and
/// fading from the blade to its oldest end. Deactivated, it stops sampling and the ribbon shrinks away at the
/// same rate. The ribbon lives in world space on an object of its own, so the swing does not drag it along.
/// </summary>
public class WeaponTrail : Behaviour
{
    public Transform? baseTransform;
    public Transform? tipTransform;
    public int granularity = 50;
    public float samplingRate = 50f;
    public int length = 14;
    public Color colour = new(1f, 1f, 1f, 0.8f);
    public Material? material;

    private readonly List<(Vector3 Base, Vector3 Tip)> samples = new();
    // Reused from one rebuild to the next while the granularity stays, so a swing allocates nothing.
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Color[] colours = Array.Empty<Color>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private int[] triangles = Array.Empty<int>();
    private GameObject? ribbon;
    private Mesh? mesh;
    private Camera? cachedCamera;
    private bool active;
    private float sinceSample;

    /// <summary>Whether <see cref="Initialise"/> has run; clearing it makes the next call set the trail up again.</summary>
    public bool Initialised { get; protected set; }

    public bool IsActive => active;

    /// <summary>The samples held now, newest last.</summary>
    public int SampleCount => samples.Count;

    /// <summary>The camera the trail was set up against, looked up again by <see cref="ResetCachedCamera"/>.</summary>
    public Camera? CachedCamera => cachedCamera;

    /// <summary>The ribbon's mesh, empty while nothing is held.</summary>
    public Mesh? RibbonMesh => mesh;

    /// <summary>Makes the ribbon object and takes the camera; the blade's own ends are used when none are set.</summary>
    public void Initialise()
    {
        baseTransform ??= Transform;
        tipTransform ??= Transform;
        granularity = Math.Max(1, granularity);
        length = Math.Max(2, length);
        if (!(samplingRate > 0f))
        {
            samplingRate = 50f;
        }
        if (ribbon == null)
        {
            mesh = new Mesh($"{Name} trail");
            ribbon = new GameObject($"{Name} trail");
            ribbon.AddComponent<MeshFilter>().Mesh = mesh;
            var renderer = ribbon.AddComponent<MeshRenderer>();
            if (material == null)
            {
                material = new Material(Shader.Find("Particles/Standard Unlit"), "Weapon Trail");
                MaterialRenderState.Apply(material, MaterialRenderMode.Additive);
            }
            renderer.SharedMaterial = material;
            renderer.ShadowCastingMode = ShadowCastingMode.Off;
            renderer.ReceiveShadows = false;
        }
        samples.Clear();
        Rebuild();
        cachedCamera = Camera.Main;
        Initialised = true;
    }

    public void ResetCachedCamera() => cachedCamera = Camera.Main;

    /// <summary>Starts a fresh ribbon from where the blade is now.</summary>
    public void Activate()
    {
        if (!Initialised)
        {
            Initialise();
        }
        active = true;
        samples.Clear();
        sinceSample = 0f;
        Sample();
    }

    /// <summary>Stops sampling; what is drawn fades out over the next samples.</summary>
    public void Deactivate() => active = false;

    protected override void LateUpdate()
    {
        if (!Initialised || (!active && samples.Count == 0))
        {
            return;
        }
        sinceSample += Time.DeltaTime;
        var step = 1f / samplingRate;
        var changed = false;
        while (sinceSample >= step)
        {
            sinceSample -= step;
            if (active)
            {
                Sample();
            }
            else if (samples.Count > 0)
            {
                samples.RemoveAt(0);
            }
            changed = true;
        }
        if (changed)
        {
            Rebuild();
        }
    }

    // A hidden blade leaves no ribbon hanging in the air.
    protected override void OnDisable()
    {
        active = false;
        samples.Clear();
        Rebuild();
    }

    protected override void OnDestroy()
    {
        if (ribbon != null)
        {
            Destroy(ribbon);
        }
    }

    private void Sample()
    {
        samples.Add((baseTransform!.Position, tipTransform!.Position));
        while (samples.Count > length)
        {
            samples.RemoveAt(0);
        }
    }

    private void Rebuild()
    {
        if (mesh == null)
        {
            return;
        }
        if (samples.Count < 2)
        {
            mesh.Vertices = Array.Empty<Vector3>();
            mesh.Colors = Array.Empty<Color>();
            mesh.Uv = Array.Empty<Vector2>();
            mesh.Normals = Array.Empty<Vector3>();
            mesh.Triangles = Array.Empty<int>();
            mesh.MarkChanged();
            return;
        }
        var rows = granularity + 1;
        var fresh = vertices.Length != rows * 2;
        if (fresh)
        {
            vertices = new Vector3[rows * 2];
            colours = new Color[rows * 2];
            uv = new Vector2[rows * 2];
            normals = new Vector3[rows * 2];
            triangles = new int[granularity * 12];
        }
        var last = samples.Count - 1;
        for (var r = 0; r < rows; r++)
        {
            // t runs from the oldest sample (0) to the newest (1).
            var t = r / (float)granularity;
            var along = t * last;
            var i = Math.Min((int)along, last - 1);
            var f = along - i;
            var basePoint = CatmullRom(Base(i - 1), Base(i), Base(i + 1), Base(i + 2), f);
            var tipPoint = CatmullRom(Tip(i - 1), Tip(i), Tip(i + 1), Tip(i + 2), f);
            var fade = colour with { A = colour.A * t };
            vertices[r * 2] = basePoint;
            vertices[(r * 2) + 1] = tipPoint;
            colours[r * 2] = fade with { A = fade.A * 0.4f };
            colours[(r * 2) + 1] = fade;
            uv[r * 2] = new Vector2(t, 0f);
            uv[(r * 2) + 1] = new Vector2(t, 1f);
            normals[r * 2] = normals[(r * 2) + 1] = Vector3.UnitY;
        }
        // Both faces, so the ribbon shows from either side of the swing.
        for (var s = 0; fresh && s < granularity; s++)
        {
            var a = s * 2;
            var o = s * 12;
            triangles[o] = a;
            triangles[o + 1] = a + 1;
            triangles[o + 2] = a + 2;
            triangles[o + 3] = a + 2;
            triangles[o + 4] = a + 1;
            triangles[o + 5] = a + 3;
            triangles[o + 6] = a;
            triangles[o + 7] = a + 2;
            triangles[o + 8] = a + 1;
            triangles[o + 9] = a + 2;
            triangles[o + 10] = a + 3;
            triangles[o + 11] = a + 1;
        }
        mesh.Vertices = vertices;
        mesh.Colors = colours;
        mesh.Uv = uv;
        mesh.Normals = normals;
        mesh.Triangles = triangles;
        mesh.MarkChanged();
    }

    private Vector3 Base(int i) => samples[Math.Clamp(i, 0, samples.Count - 1)].Base;

    private Vector3 Tip(int i) => samples[Math.Clamp(i, 0, samples.Count - 1)].Tip;

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }
}
