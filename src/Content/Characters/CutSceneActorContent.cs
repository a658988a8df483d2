using System.Numerics;
using Brightmoor.Content.Audio;
using Brightmoor.Content.Characters.Heroes;
using Brightmoor.Content.Figures;
using Brightmoor.Engine;

namespace Brightmoor.Content.Characters;

/// <summary>
/// The actor the cut scenes move a figure with: its body, its animator, and footstep, weapon and hit sounds
/// from the mixer's palette. Strides are per 0.03 s step: heroes and bosses about 0.2, villagers 0.1.
/// </summary>
public static class CutSceneActorContent
{
    public const float FighterStride = 0.2f;
    public const float VillagerStride = 0.1f;

    /// <summary>Equips <paramref name="root"/>; a body it lacks is added kinematic, as the cut scenes carry it.</summary>
    public static MyCutSceneCharacters Equip(GameObject root, float stride, string[] weaponClips)
    {
        var body = root.GetComponent<Rigidbody>();
        if (body == null)
        {
            body = root.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        var actor = root.AddComponent<MyCutSceneCharacters>();
        actor.theAnimator = root.GetComponent<Animator>();
        actor.theRigidbody = body;
        actor.moveSpeed = stride;
        actor.footStepAudioSource = HeroPrefabBuilder.Sound(root, "FootStepSound", GameSounds.FootSteps);
        actor.weaponAudioSource = HeroPrefabBuilder.Sound(root, "WeaponSound", weaponClips);
        actor.onHitAudioSource = HeroPrefabBuilder.Sound(root, "OnHitSound", GameSounds.OnHit);
        return actor;
    }

    /// <summary>
    /// The cut-scene King Snow's blade: a box on the monster-weapon layer in his right hand, which his strike
    /// switches on for its swing, since he has no monster part to do it. Returns the blade's path for the clip.
    /// </summary>
    public static void ArmCutSceneBoss(GameObject root, float height)
    {
        var hand = HeroPrefabBuilder.Bone(root, FigureBones.RightHand);
        var blade = new GameObject("CutSceneBlade") { Layer = GameLayers.MonsterWeapon };
        blade.Transform.SetParent(hand, false);
        blade.Transform.LocalPosition = new Vector3(0f, -0.25f * height / 1.8f, 0f);
        blade.AddComponent<BoxCollider>().Size = new Vector3(0.25f, 0.9f, 0.25f) * (height / 3.6f);
        blade.SetActive(false);
        var path = PathOf(blade.Transform, root.Transform);
        var controller = root.GetComponent<Animator>()?.RuntimeAnimatorController;
        var strike = controller?.BaseLayer.FindState("Attack1")?.Clip;
        if (strike != null)
        {
            var length = strike.Length;
            strike.SetActiveKeys(path, new[] { 0f, 0.35f * length, 0.65f * length }, new[] { false, true, false });
        }
    }

    private static string PathOf(Transform child, Transform root)
    {
        var parts = new List<string>();
        for (var t = child; t != null && t != root; t = t.Parent)
        {
            parts.Add(t.Name);
        }
        parts.Reverse();
        return string.Join('/', parts);
    }
}
