using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;

namespace Brightmoor.Content.Characters.Monsters;

/// <summary>
/// King Snow's screen health bar: a framed slate panel at the top of the screen with the name in amber and
/// an ice-blue fill that <see cref="MyBossHPUI"/> empties as the boss is hurt. Hidden until the boss comes.
/// </summary>
public static class BossBarBuilder
{
    public const string PrefabName = "BossHPUI";
    public const string Title = "King Snow";

    public static GameObject Build(bool shown = false)
    {
        var canvas = UiParts.Canvas(PrefabName, 20);
        var frame = UiParts.Rect(canvas, "Frame", new Vector2(0.5f, 1f), new Vector2(0f, -48f), new Vector2(520f, 52f));
        UiParts.Image(frame, UiParts.Gold);
        var panel = UiParts.Rect(frame, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(516f, 48f));
        UiParts.Image(panel, new Color(0.12f, 0.14f, 0.18f, 0.9f));
        var name = UiParts.Rect(panel, "Name", new Vector2(0.5f, 1f), new Vector2(0f, -11f), new Vector2(500f, 20f));
        UiParts.Text(name, Title, 16, UiParts.Gold);
        var track = UiParts.Rect(panel, "Track", new Vector2(0.5f, 0f), new Vector2(0f, 13f), new Vector2(496f, 14f));
        UiParts.Image(track, new Color(0.05f, 0.06f, 0.09f));
        var fill = UiParts.Rect(track, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(494f, 12f));
        var bar = UiParts.Image(fill, new Color(0.6f, 0.85f, 1f));
        bar.Type = Image.ImageType.Filled;
        bar.Method = Image.FillMethod.Horizontal;
        bar.FillOrigin = Image.Origin.Left;
        canvas.GameObject.AddComponent<MyBossHPUI>().healthBar = bar;
        canvas.GameObject.SetActive(shown);
        return canvas.GameObject;
    }
}
