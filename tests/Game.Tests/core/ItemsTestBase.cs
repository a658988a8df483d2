using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Engine.Input;

namespace Brightmoor.Game.Tests;

/// <summary>The game test fixture with the player's layer defined, and scripted input.</summary>
public abstract class ItemsTestBase : GameTestBase
{
    public static readonly Vector3 OffWorld = new(0f, -985.3231f, 0f);

    protected ItemsTestBase()
    {
        Layers.Define(8, "Player");
        MyStaticGameObjects.playerLayer = 8;
        Input = new ScriptedInput();
        Engine.InputSource = Input;
    }

    protected ScriptedInput Input { get; }

    public override void Dispose()
    {
        Layers.Reset();
        base.Dispose();
    }

    /// <summary>A hero on the "Player" layer: a kinematic body with a capsule, and optionally more trigger colliders on children (weapons, reach volumes).</summary>
    protected static GameObject MakePlayer(Vector3 position, int extraColliders = 0)
    {
        var player = new GameObject("Player") { Layer = 8 };
        player.Transform.Position = position;
        player.AddComponent<Rigidbody>().IsKinematic = true;
        player.AddComponent<CapsuleCollider>();
        for (var i = 0; i < extraColliders; i++)
        {
            var part = new GameObject($"Weapon {i + 1}") { Layer = 8 };
            part.Transform.SetParent(player.Transform, false);
            part.AddComponent<SphereCollider>().IsTrigger = true;
        }
        return player;
    }

    /// <summary>A mixer whose one-shot sources can be inspected.</summary>
    protected static MyCrossFadeAudioMixer MakeMixer(AudioClip chestSound)
    {
        var holder = new GameObject("AudioSource");
        var first = holder.AddComponent<AudioSource>();
        first.PlayOnAwake = false;
        var second = holder.AddComponent<AudioSource>();
        second.PlayOnAwake = false;
        var mixer = holder.AddComponent<MyCrossFadeAudioMixer>();
        mixer.audioSource3 = first;
        mixer.audioSource4 = second;
        mixer.openChestFx = chestSound;
        return mixer;
    }
}
