using System.Collections.Concurrent;
using Brightmoor.CharacterStats;
using Brightmoor.Content;
using Brightmoor.Content.Characters.Heroes;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;
using Brightmoor.Game.Tests.Combat;
using Brightmoor.Services.CloudServices;

namespace Brightmoor.Game.Tests.UI;

/// <summary>
/// A play scene's party interface as the content builds it, on a 1920 x 1080 canvas, with a baked hero as
/// the player, three plain members tagged as companions, the sprite table, and a music player whose effect
/// source shows the last one-shot played.
/// </summary>
public abstract class PartyInterfaceFixture : CombatTestBase
{
    public static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private static readonly ConcurrentDictionary<string, string> Baked = new();

    protected MyCloudSaveServices Profile { get; private set; } = null!;

    protected MyCharacterController Hero { get; private set; } = null!;

    protected MyCharacterStats[] Party { get; private set; } = Array.Empty<MyCharacterStats>();

    protected MyMenuPanel Menu => Hub.menuPanel!.GetComponent<MyMenuPanel>()!;

    protected MyCrossFadeAudioMixer Music { get; private set; } = null!;

    /// <summary>Builds the interface and the party; <paramref name="profile"/> sets the stored profile before the hero starts.</summary>
    protected void Start(string hero = "PlayerWarrior", Action<MyCloudSaveServices>? profile = null)
    {
        Screen.ReportWindow(1920, 1080, false);
        Profile = MakeProfile(Now);
        profile?.Invoke(Profile);
        Music = new GameObject("Music").AddComponent<MyCrossFadeAudioMixer>();
        Music.audioSource3 = Music.GameObject.AddComponent<AudioSource>();
        Music.audioSource4 = Music.GameObject.AddComponent<AudioSource>();
        (Music.highLightFx, Music.selectFx, Music.dialogCloseFx, Music.itemFx) = (Clip("highLightFx"), Clip("selectFx"), Clip("dialogCloseFx"), Clip("itemFx"));
        ImageBankContent.BuildPrefab();
        var canvasObject = new GameObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        RectTransform.Of(canvasObject).Stretch();
        (Hub.menuPanel, Hub.hpPanel, Hub.itemPanel) = (null, null, null);
        PartyInterfaceContent.Build(canvas, Hub);

        Hero = Load(hero);
        var members = new List<MyCharacterStats> { Hero };
        for (var i = 1; i <= 3; i++)
        {
            var member = MakeMember($"Companion{i}");
            member.GameObject.Tag = $"Companion{i}";
            member.displayName = $"Member {i}";
            members.Add(member);
        }
        Party = members.ToArray();
        Hub.companion1 = Party[1].GameObject;
        Hub.companion2 = Party[2].GameObject;
        Hub.companion3 = Party[3].GameObject;
        Hero.FindCharacterWeapons();
        Hub.hpPanel!.SetActive(true);
        Hub.hpPanel.GetComponent<MyCharacterPanelManager>()!.SetCharacters();
        Hub.itemPanel!.SetActive(true);
        Step();
        Heard();
    }

    private MyCharacterController Load(string name)
    {
        var json = Baked.GetOrAdd(name, n =>
        {
            var hero = HeroPrefabBuilder.Heroes.Single(h => h.PrefabName == n);
            return Engine.Scenes.BuildDormant(() => new DocumentBuilder().AddPrefab(n, HeroPrefabBuilder.Build(hero))).ToJson(indented: false);
        });
        var root = SerializedDocument.Parse(json, name)!.InstantiatePrefab(name)!;
        Hub.player = root;
        Step();
        return root.GetComponent<MyCharacterController>()!;
    }

    /// <summary>A companion as the character bundle holds it, written and read back; not placed in the party.</summary>
    protected GameObject BakedCompanion(string name)
    {
        var json = Baked.GetOrAdd(name, n =>
        {
            var hero = HeroPrefabBuilder.Heroes[Array.IndexOf(HeroPrefabBuilder.CompanionNames, n)];
            return Engine.Scenes.BuildDormant(() => new DocumentBuilder().AddPrefab(n, HeroPrefabBuilder.BuildCompanion(hero))).ToJson(indented: false);
        });
        return SerializedDocument.Parse(json, name)!.InstantiatePrefab(name)!;
    }

    protected static AudioClip Clip(string name) => AudioClip.Create(name, 2205, 1, 22050, () => new float[2205]);

    /// <summary>The one-shot played since the last call, or null; forgets it.</summary>
    protected string? Heard()
    {
        var name = Music.audioSource3!.Clip?.Name;
        Music.audioSource3.Stop();
        Music.audioSource3.Clip = null;
        Music.audioSource4!.Stop();
        Music.audioSource4.Clip = null;
        return name;
    }

    /// <summary>Opens the menu as the player does: the menu button (back on the pad), released.</summary>
    protected void OpenMenu()
    {
        Tap(PadBack);
        Heard();
    }

    /// <summary>Pushes the left stick for one frame and lets it back to rest.</summary>
    protected void Push(float x, float y)
    {
        Stick(x, y);
        Step();
        Stick(0f, 0f);
        Step();
    }

    protected void Stick(float x, float y)
    {
        Input.Devices.SetControllerAxis(0, 0, x);
        // The pad's vertical axis reads down as positive.
        Input.Devices.SetControllerAxis(0, 1, -y);
    }

    protected void Confirm() => Tap(PadA);

    protected void Back() => Tap(PadB);

    protected static bool Lit(Image? highlight) => highlight != null && highlight.Enabled;
}
