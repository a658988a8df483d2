using System.Numerics;

namespace Brightmoor.Engine.UI;

/// <summary>
/// A surface of UI drawn over the 3D view. Canvases draw in <see cref="SortOrder"/> (higher on top; equal
/// orders in the order they switched on), and within a canvas in hierarchy order (later siblings on top).
/// Its rectangle is the whole window in canvas units: with <see cref="ScaleMode.ScaleWithScreenSize"/> the
/// window is matched to <see cref="ReferenceResolution"/> by width, height or a blend of both.
/// A canvas inside another is part of it unless it has <see cref="OverrideSorting"/>, which lets a pop-up
/// draw above everything while it stays in its owner's hierarchy.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    public enum ScaleMode
    {
        /// <summary>One canvas unit is <see cref="ConstantScaleFactor"/> window pixels.</summary>
        ConstantPixelSize,

        /// <summary>The reference resolution is scaled to fit the window.</summary>
        ScaleWithScreenSize,
    }

    [Serialized]
    public int SortOrder { get; set; }

    [Serialized]
    public bool OverrideSorting { get; set; }

    [Serialized]
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    [Serialized]
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>0 matches the window's width to the reference, 1 its height; between blends them.</summary>
    [Serialized]
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    [Serialized]
    public float ConstantScaleFactor { get; set; } = 1f;

    /// <summary>Window pixels per canvas unit, for the current window size (a nested canvas uses its root's).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            return ReferenceEquals(root, this) ? ComputeScaleFactor(Screen.Width, Screen.Height) : root.ScaleFactor;
        }
    }

    /// <summary>The canvas at the top of this one's chain of canvases.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var canvas = t.GameObject.GetComponent<Canvas>();
                if (canvas is not null && canvas.Enabled)
                {
                    root = canvas;
                }
            }
            return root;
        }
    }

    /// <summary>True when no enabled canvas sits above this one.</summary>
    public bool IsRootCanvas => ReferenceEquals(RootCanvas, this);

    internal int EnableSerial { get; private set; }

    public float ComputeScaleFactor(int width, int height)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize)
        {
            return ConstantScaleFactor > 0f ? ConstantScaleFactor : 1f;
        }
        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }
        var logWidth = MathF.Log2(Math.Max(1, width) / reference.X);
        var logHeight = MathF.Log2(Math.Max(1, height) / reference.Y);
        var blend = MathUtil.Lerp(logWidth, logHeight, MatchWidthOrHeight);
        return MathF.Pow(2f, blend);
    }

    protected override void OnEnable()
    {
        var system = UiSystem.Current;
        EnableSerial = system.NextCanvasSerial();
        system.Register(this);
        GameEngine.Current.GetOrAddSystem<EventSystem>();
    }

    protected override void OnDisable() => UiSystem.Current.Unregister(this);
}
