using System.Numerics;

namespace Brightmoor.Engine.UI;

/// <summary>
/// The rectangle of a UI object, kept beside its <see cref="Transform"/> (which every object has and which
/// still holds the hierarchy, the rotation and the scale). The rectangle is placed in its parent's rectangle
/// by anchors (fractions of the parent, 0 to 1), a pivot (a fraction of its own size), a size delta (what
/// it adds to the distance between its anchors) and an anchored position (the pivot's offset from the anchor
/// point). Rotation is the transform's turn about Z, scale its local X and Y scale. UI space is y-up, like
/// the world: anchor (0, 0) is the parent's bottom-left corner. Canvas units are pixels of the canvas's
/// reference resolution; the canvas scales them to the window.
/// The UI system computes <see cref="Rect"/> and <see cref="LocalToScreen"/> each frame before input and drawing.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 anchoredPosition;

    [Serialized]
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = value;
    }

    [Serialized]
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = value;
    }

    [Serialized]
    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    [Serialized]
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    [Serialized]
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => anchoredPosition = value;
    }

    /// <summary>The turn about the screen's normal in degrees, counter-clockwise; stored in the transform's rotation.</summary>
    public float RotationZ
    {
        get => AngleOf(Transform.LocalRotation);
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathUtil.Deg2Rad);
    }

    /// <summary>The local rectangle, relative to the pivot, in this object's own units (as of the last layout).</summary>
    public Rect Rect { get; private set; }

    /// <summary>Maps this object's local units to window pixels (from the top-left, y down), as of the last layout.</summary>
    public Matrix3x2 LocalToScreen { get; private set; } = Matrix3x2.Identity;

    /// <summary>The frame of the last layout that reached this object; older means it was not laid out (inactive).</summary>
    public int LayoutFrame { get; private set; } = -1;

    /// <summary>The distance from the left-bottom anchor to the rectangle's left-bottom corner.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - (sizeDelta * pivot);
        set
        {
            var offsetMax = OffsetMax;
            sizeDelta = offsetMax - value;
            anchoredPosition = value + (sizeDelta * pivot);
        }
    }

    /// <summary>The distance from the right-top anchor to the rectangle's right-top corner.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            var offsetMin = OffsetMin;
            sizeDelta = value - offsetMin;
            anchoredPosition = offsetMin + (sizeDelta * pivot);
        }
    }

    /// <summary>The pivot's place in window pixels, y up from the bottom of the window.</summary>
    public Vector2 Position
    {
        get
        {
            var screen = Vector2.Transform(Vector2.Zero, LocalToScreen);
            return new Vector2(screen.X, Screen.Height - screen.Y);
        }
        set
        {
            var parent = ParentRect;
            if (parent is null)
            {
                return;
            }
            var target = new Vector2(value.X, Screen.Height - value.Y);
            if (!Matrix3x2.Invert(parent.LocalToScreen, out var inverse))
            {
                return;
            }
            var local = Vector2.Transform(target, inverse);
            var current = ComputePivotInParent(parent.Rect);
            anchoredPosition += local - current;
        }
    }

    /// <summary>The rectangle of the parent UI object, or null at the top of a canvas.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The object's rectangle on a parent of <paramref name="parentSize"/>, without laying anything out.</summary>
    public Vector2 SizeIn(Vector2 parentSize) => ((anchorMax - anchorMin) * parentSize) + sizeDelta;

    /// <summary>Makes the rectangle fill its parent exactly (anchors at the corners, no offsets).</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the size along one axis (0 horizontal, 1 vertical), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Rect.Size ?? Vector2.Zero;
        if (axis == 0)
        {
            sizeDelta.X = size - ((anchorMax.X - anchorMin.X) * parentSize.X);
        }
        else
        {
            sizeDelta.Y = size - ((anchorMax.Y - anchorMin.Y) * parentSize.Y);
        }
    }

    /// <summary>Writes the four corners in window pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToScreen;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>The smallest window-pixel rectangle (x right, y down) that holds the object's corners.</summary>
    public Rect ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }
    }

    /// <summary>Turns a window-pixel point into this object's local units; false when the rectangle is degenerate.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>Whether a window-pixel point falls inside the rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenToLocal(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>The object's rectangle, or a new one added beside its transform.</summary>
    public static RectTransform Of(GameObject gameObject) =>
        gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    internal Vector2 ComputePivotInParent(Rect parentRect)
    {
        var anchorLow = parentRect.Min + (anchorMin * parentRect.Size);
        var anchorHigh = parentRect.Min + (anchorMax * parentRect.Size);
        return Vector2.Lerp(anchorLow, anchorHigh, pivot) + anchoredPosition;
    }

    /// <summary>Lays this object out in a parent whose local rectangle is <paramref name="parentRect"/>.</summary>
    internal void LayOut(Rect parentRect, in Matrix3x2 parentToScreen, int frame)
    {
        var size = SizeIn(parentRect.Size);
        Rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var transform = Transform;
        var scale = transform.LocalScale;
        var turn = AngleOf(transform.LocalRotation) * MathUtil.Deg2Rad;
        var place = ComputePivotInParent(parentRect);
        var local = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (turn != 0f)
        {
            local *= Matrix3x2.CreateRotation(turn);
        }
        local *= Matrix3x2.CreateTranslation(place);
        LocalToScreen = local * parentToScreen;
        LayoutFrame = frame;
    }

    /// <summary>Lays out the top of a canvas: the whole window in canvas units, y flipped to window pixels.</summary>
    internal void LayOutAsCanvas(float scaleFactor, int frame)
    {
        var width = Screen.Width / scaleFactor;
        var height = Screen.Height / scaleFactor;
        sizeDelta = new Vector2(width, height);
        anchorMin = anchorMax = Vector2.Zero;
        anchoredPosition = new Vector2(width, height) * pivot;
        Rect = new Rect(-pivot.X * width, -pivot.Y * height, width, height);
        LocalToScreen = Matrix3x2.CreateTranslation(pivot.X * width, pivot.Y * height) *
                        Matrix3x2.CreateScale(scaleFactor, -scaleFactor) *
                        Matrix3x2.CreateTranslation(0f, Screen.Height);
        LayoutFrame = frame;
    }

    /// <summary>Copies the parent's layout: an object without a rectangle of its own inside a canvas.</summary>
    internal void CopyLayout(RectTransform from, int frame)
    {
        Rect = from.Rect;
        LocalToScreen = from.LocalToScreen;
        LayoutFrame = frame;
    }

    private static float AngleOf(Quaternion rotation)
    {
        if (rotation == Quaternion.Identity)
        {
            return 0f;
        }
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Atan2(x.Y, x.X) * MathUtil.Rad2Deg;
    }
}
