using System.Numerics;

namespace Brightmoor.Engine.UI;

/// <summary>
/// Something the UI draws: a colour with alpha, and whether the pointer hits it (<see cref="RaycastTarget"/>,
/// independent of alpha, so a fully transparent graphic still catches the pointer). Fades
/// (<see cref="CrossFadeAlpha"/>, <see cref="CrossFadeColor"/>) work on a tint of their own that multiplies
/// <see cref="Color"/>, so code that sets the colour and a fade do not fight; they advance in game time, or in
/// real time with ignoreTimeScale, which keeps them going while the game is paused.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private Color tint = Color.White;
    private Color fadeFrom;
    private Color fadeTo;
    private float fadeElapsed;
    private float fadeDuration;
    private bool fadeRealTime;
    private bool fadeRgb;
    private bool fadeAlpha;

    [Serialized]
    public Color Color { get; set; } = Color.White;

    [Serialized]
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The fade tint (white, alpha 1, when not faded).</summary>
    public Color FadeTint => tint;

    /// <summary>The colour drawn: <see cref="Color"/> times the fade tint.</summary>
    public Color DrawColor => Color * tint;

    /// <summary>The canvas this graphic is drawn on, or null outside any canvas.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Fades the alpha of the tint to <paramref name="alpha"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        StartFade(tint with { A = MathUtil.Clamp01(alpha) }, duration, ignoreTimeScale, false, true);

    /// <summary>Fades the tint to <paramref name="target"/> (its alpha too when <paramref name="useAlpha"/>).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha) =>
        StartFade(useAlpha ? target : target with { A = tint.A }, duration, ignoreTimeScale, true, useAlpha);

    /// <summary>Whether a hit at this window-pixel point counts; the rectangle test has passed already.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>The size the content would like, in canvas units (for layout and size fitters).</summary>
    public virtual Vector2 PreferredSize => RectTransform.Rect.Size;

    internal abstract void Populate(UiDrawList list, in UiDrawContext context);

    private void StartFade(Color target, float duration, bool realTime, bool rgb, bool alpha)
    {
        if (float.IsNaN(duration) || duration <= 0f)
        {
            tint = Blend(tint, target, 1f, rgb, alpha);
            fadeDuration = 0f;
            return;
        }
        fadeFrom = tint;
        fadeTo = target;
        fadeElapsed = 0f;
        fadeDuration = duration;
        fadeRealTime = realTime;
        fadeRgb = rgb;
        fadeAlpha = alpha;
        UiSystem.Current.StartFade(this);
    }

    /// <summary>Moves the fade on; false once it is over.</summary>
    internal bool AdvanceFade(float gameDelta, float realDelta)
    {
        if (fadeDuration <= 0f)
        {
            return false;
        }
        fadeElapsed += fadeRealTime ? realDelta : gameDelta;
        var t = MathUtil.Clamp01(fadeElapsed / fadeDuration);
        tint = Blend(fadeFrom, fadeTo, t, fadeRgb, fadeAlpha);
        if (t >= 1f)
        {
            fadeDuration = 0f;
            return false;
        }
        return true;
    }

    private static Color Blend(Color from, Color to, float t, bool rgb, bool alpha)
    {
        var mixed = Color.Lerp(from, to, t);
        return new Color(rgb ? mixed.R : from.R, rgb ? mixed.G : from.G, rgb ? mixed.B : from.B, alpha ? mixed.A : from.A);
    }
}
