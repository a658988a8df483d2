namespace Brightmoor.Engine;

/// <summary>What there is to draw: the live renderers, lights and cameras, kept up to date as they switch on and off.</summary>
public sealed class RenderWorld
{
    private readonly List<Renderer> renderers = new();
    private readonly List<Light> lights = new();
    private readonly List<Camera> cameras = new();
    private readonly List<IOverlayLayer> overlays = new();

    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>Bumped whenever a renderer switches on or off, so the backend rebuilds what it merged only then.</summary>
    public int RendererVersion { get; private set; }

    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Live cameras, in the order they switched on (draw order is by depth).</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>What is drawn over the cameras' pictures (the UI), in the order added; drawn by ascending order.</summary>
    public IReadOnlyList<IOverlayLayer> Overlays => overlays;

    public void AddOverlay(IOverlayLayer overlay)
    {
        if (!overlays.Contains(overlay))
        {
            overlays.Add(overlay);
        }
    }

    public void RemoveOverlay(IOverlayLayer overlay) => overlays.Remove(overlay);

    internal void Add(Renderer renderer)
    {
        renderers.Add(renderer);
        RendererVersion++;
    }

    internal void Remove(Renderer renderer)
    {
        if (renderers.Remove(renderer))
        {
            RendererVersion++;
        }
    }

    internal void Add(Light light) => lights.Add(light);

    internal void Remove(Light light) => lights.Remove(light);

    internal void Add(Camera camera) => cameras.Add(camera);

    internal void Remove(Camera camera) => cameras.Remove(camera);
}
