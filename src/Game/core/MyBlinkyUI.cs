using System.Collections;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor;

/// <summary>
/// Pulses a UI element and everything under it: one graphic steps per frame, so the pieces fade in a
/// ripple. The list of graphics is rebuilt each time the element is switched on, and a new pulse replaces
/// the one before, so showing a highlight again and again never piles up work.
/// </summary>
public class MyBlinkyUI : Behaviour
{
    private const float Step = 0.1f;

    public List<Graphic> maskableGraphics = new();
    public Color startColor = new(1f, 1f, 1f, 1f);
    public Color fadeColor;

    private RoutineHandle? blink;

    protected override void OnEnable()
    {
        maskableGraphics.Clear();
        var own = GetComponent<Graphic>();
        if (own != null)
        {
            maskableGraphics.Add(own);
        }
        maskableGraphics.AddRange(GetComponentsInChildren<Graphic>());
        if (blink is { IsValid: true })
        {
            blink.Stop();
        }
        blink = Scheduler.Run(Blink());
    }

    private IEnumerator Blink()
    {
        // Nothing to pulse: the fade loops below would never reach a frame wait.
        if (!IsActiveAndEnabled || maskableGraphics.Count == 0)
        {
            yield break;
        }
        fadeColor = startColor;
        while (true)
        {
            while (fadeColor.A > Step)
            {
                for (var i = 0; i < maskableGraphics.Count; i++)
                {
                    Tint(maskableGraphics[i]);
                    fadeColor = fadeColor.WithAlpha(fadeColor.A - Step);
                    yield return Scheduler.NextFrame;
                }
            }
            if (maskableGraphics.Count > 0 && maskableGraphics[0] != null)
            {
                fadeColor = maskableGraphics[0].Color;
            }
            while (fadeColor.A < 1f - Step)
            {
                for (var i = 0; i < maskableGraphics.Count; i++)
                {
                    Tint(maskableGraphics[i]);
                    fadeColor = fadeColor.WithAlpha(fadeColor.A + Step);
                    yield return Scheduler.NextFrame;
                }
            }
            if (!IsActiveAndEnabled)
            {
                yield break;
            }
            fadeColor = startColor;
        }
    }

    private void Tint(Graphic? graphic)
    {
        if (graphic != null)
        {
            graphic.Color = fadeColor;
        }
    }
}
