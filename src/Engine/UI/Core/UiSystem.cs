using System.Numerics;

namespace Brightmoor.Engine.UI;

/// <summary>
/// The UI's frame work, once per engine, before drawing: fades advance (in game or real time), every live
/// canvas is laid out (rectangles, layout groups, size fitters), and the draw list is rebuilt back to front
/// for the backend to paint. Inactive objects and disabled graphics are skipped, so they neither draw nor take
/// the pointer. It runs whatever the time scale, so menus work while the game is paused.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> drawRoots = new();
    private readonly List<Graphic> fading = new();
    private int canvasSerial;
    private int layoutStamp;

    /// <summary>The UI system of the current engine, made on first use.</summary>
    public static UiSystem Current => GameEngine.Current.GetOrAddSystem<UiSystem>();

    /// <summary>After input routing (the event system) and before drawing.</summary>
    public override int Order => 1000;

    /// <summary>Measures text; the backend puts its font's metrics here, tests keep the fixed fallback.</summary>
    public IFontMetrics FontMetrics { get; set; } = FixedFontMetrics.Default;

    public UiDrawList DrawList { get; } = new();

    /// <summary>Live canvases in the order they switched on.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The canvases drawn as surfaces of their own, bottom first, as of the last layout.</summary>
    public IReadOnlyList<Canvas> DrawOrder => drawRoots;

    public override void BeforeDraw()
    {
        AdvanceFades();
        LayOut();
        BuildDrawList();
    }

    /// <summary>Lays out every live canvas for the current window size.</summary>
    public void LayOut()
    {
        layoutStamp++;
        drawRoots.Clear();
        foreach (var canvas in canvases)
        {
            if (canvas.IsRootCanvas)
            {
                var rect = canvas.RectTransform;
                rect.LayOutAsCanvas(canvas.ScaleFactor, layoutStamp);
                ArrangeIfGroup(canvas.GameObject, rect);
                LayOutChildren(canvas.GameObject, rect);
                drawRoots.Add(canvas);
            }
            else if (canvas.OverrideSorting)
            {
                drawRoots.Add(canvas);
            }
        }
        SortDrawRoots();
    }

    /// <summary>Rebuilds <see cref="DrawList"/> from the last layout.</summary>
    public void BuildDrawList()
    {
        DrawList.Clear();
        foreach (var canvas in drawRoots)
        {
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled || canvas.GameObject.IsBeingDestroyed)
            {
                continue;
            }
            DrawNode(canvas.GameObject, canvas.RectTransform, UiClip.None, 1f);
        }
    }

    /// <summary>The top graphic under a window-pixel point that takes the pointer, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (var i = drawRoots.Count - 1; i >= 0; i--)
        {
            var canvas = drawRoots[i];
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled || canvas.GameObject.IsBeingDestroyed)
            {
                continue;
            }
            var hit = RaycastNode(canvas.GameObject, canvas.RectTransform, screenPoint, UiClip.None);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    internal int NextCanvasSerial() => ++canvasSerial;

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas)
    {
        canvases.Remove(canvas);
        drawRoots.Remove(canvas);
    }

    internal void StartFade(Graphic graphic)
    {
        if (!fading.Contains(graphic))
        {
            fading.Add(graphic);
        }
    }

    private void AdvanceFades()
    {
        var clock = GameEngine.Current.Clock;
        for (var i = fading.Count - 1; i >= 0; i--)
        {
            var graphic = fading[i];
            if (graphic.IsDestroyed || !graphic.AdvanceFade(clock.DeltaTime, clock.UnscaledDeltaTime))
            {
                fading.RemoveAt(i);
            }
        }
    }

    private void SortDrawRoots()
    {
        // Insertion sort: stable, no allocation, and the list is short.
        for (var i = 1; i < drawRoots.Count; i++)
        {
            var item = drawRoots[i];
            var j = i - 1;
            while (j >= 0 && Compare(drawRoots[j], item) > 0)
            {
                drawRoots[j + 1] = drawRoots[j];
                j--;
            }
            drawRoots[j + 1] = item;
        }
    }

    /// <summary>
    /// Inactive, destroyed, or asked to be destroyed this frame: a list rebuilt in one frame (old entries
    /// destroyed, new ones made) must show and take the pointer only with its new entries.
    /// </summary>
    internal static bool IsLeftOut(GameObject child) => !child.ActiveSelf || child.IsDestroyed || child.DestroyRequested;

    private static int Compare(Canvas a, Canvas b)
    {
        var order = a.SortOrder.CompareTo(b.SortOrder);
        return order != 0 ? order : a.EnableSerial.CompareTo(b.EnableSerial);
    }

    private void LayOutChildren(GameObject gameObject, RectTransform parentRect)
    {
        var children = gameObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (IsLeftOut(child))
            {
                continue;
            }
            var rect = child.GetComponent<RectTransform>();
            if (rect is null)
            {
                LayOutChildren(child, parentRect);
                continue;
            }
            var fitter = child.GetComponent<ContentSizeFitter>();
            if (fitter is not null && fitter.Enabled)
            {
                fitter.Fit(rect, parentRect.Rect.Size);
            }
            rect.LayOut(parentRect.Rect, parentRect.LocalToScreen, layoutStamp);
            ArrangeIfGroup(child, rect);
            LayOutChildren(child, rect);
        }
    }

    private static void ArrangeIfGroup(GameObject gameObject, RectTransform rect)
    {
        var group = gameObject.GetComponent<LayoutGroup>();
        if (group is not null && group.Enabled)
        {
            group.Arrange(rect);
        }
    }

    private void DrawNode(GameObject gameObject, RectTransform rect, UiClip clip, float alpha)
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { Enabled: true } group:
                    alpha *= group.Alpha;
                    break;
                case RectMask { Enabled: true }:
                    clip = clip.Intersect(rect.ScreenBounds);
                    break;
            }
        }
        if (alpha > 0f)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic graphic && graphic.Live && !graphic.IsDestroyed)
                {
                    DrawGraphic(graphic, rect, clip, alpha);
                }
            }
        }
        var children = gameObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (IsLeftOut(child) || IsOwnSurface(child))
            {
                continue;
            }
            DrawNode(child, child.GetComponent<RectTransform>() ?? rect, clip, alpha);
        }
    }

    private void DrawGraphic(Graphic graphic, RectTransform rect, in UiClip clip, float alpha)
    {
        var color = graphic.DrawColor;
        color = color with { A = color.A * alpha };
        if (color.A <= 0f)
        {
            return;
        }
        var start = DrawList.CommandCount;
        graphic.Populate(DrawList, new UiDrawContext(rect, color, clip, this));
        var count = DrawList.CommandCount - start;
        var outline = graphic.GameObject.GetComponent<Outline>();
        if (count == 0 || outline is null || !outline.Enabled)
        {
            return;
        }
        var scale = new Vector2(rect.LocalToScreen.M11, rect.LocalToScreen.M12).Length();
        var d = outline.EffectDistance * scale;
        var effect = outline.EffectColor;
        if (outline.UseGraphicAlpha)
        {
            effect = effect with { A = effect.A * color.A };
        }
        DrawList.AppendShifted(start, count, new Vector2(d.X, -d.Y), effect);
        DrawList.AppendShifted(start, count, new Vector2(d.X, d.Y), effect);
        DrawList.AppendShifted(start, count, new Vector2(-d.X, -d.Y), effect);
        DrawList.AppendShifted(start, count, new Vector2(-d.X, d.Y), effect);
        DrawList.MoveToEnd(start, count);
    }

    private Graphic? RaycastNode(GameObject gameObject, RectTransform rect, Vector2 point, UiClip clip)
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { Enabled: true, BlocksRaycasts: false }:
                    return null;
                case RectMask { Enabled: true }:
                    clip = clip.Intersect(rect.ScreenBounds);
                    break;
            }
        }
        if (!clip.Allows(point))
        {
            return null;
        }
        var children = gameObject.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].GameObject;
            if (IsLeftOut(child) || IsOwnSurface(child))
            {
                continue;
            }
            var hit = RaycastNode(child, child.GetComponent<RectTransform>() ?? rect, point, clip);
            if (hit is not null)
            {
                return hit;
            }
        }
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { RaycastTarget: true } graphic && graphic.Live && !graphic.IsDestroyed &&
                rect.ContainsScreenPoint(point) && graphic.IsRaycastLocationValid(point))
            {
                return graphic;
            }
        }
        return null;
    }

    private static bool IsOwnSurface(GameObject gameObject)
    {
        var canvas = gameObject.GetComponent<Canvas>();
        return canvas is not null && canvas.OverrideSorting && canvas.Live;
    }
}
