using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// The world's small scripts on what the builders placed: area music on both sides of each border, the cave
/// mouths' culling and light zones, flickering torches, braziers and lanterns, and the town's houses.
/// </summary>
internal static class StoryWorldScripts
{
    private static readonly Dictionary<string, (MyAreaTransitionTrigger.Areas Area, Vector2 Centre)> AreasByName = new()
    {
        ["Town"] = (MyAreaTransitionTrigger.Areas.LooneyTown, Vector2.Zero),
        ["Market"] = (MyAreaTransitionTrigger.Areas.LooneyTown, new Vector2(120f, 50f)),
        ["Dock"] = (MyAreaTransitionTrigger.Areas.LooneyTown, StoryGeography.TownDock),
        ["Forest Road"] = (MyAreaTransitionTrigger.Areas.ForestRoad, new Vector2(-80f, 0f)),
        ["Cave"] = (MyAreaTransitionTrigger.Areas.ShadyCave, StoryGeography.CaveCentre),
        ["Bandit Camp"] = (MyAreaTransitionTrigger.Areas.BanditCamp, StoryGeography.BanditCamp),
        ["Trail"] = (MyAreaTransitionTrigger.Areas.KingsTrail, new Vector2(-190f, 10f)),
        ["Castle"] = (MyAreaTransitionTrigger.Areas.SnowCastle, StoryGeography.CastleCentre),
    };

    public static void Furnish(Transform areaTrigger, Transform transitions, GameObject sun, Transform cave, Transform town, Transform townTrees, Transform camp, Transform castle)
    {
        MusicBorders(areaTrigger);
        CaveZones(transitions, sun, cave, townTrees);
        foreach (var place in new[] { cave, town, camp, castle })
        {
            Flicker(place);
        }
        Houses(town);
    }

    /// <summary>Each border "A To B" gets a volume on each side, with the music of the side it stands on, so crossing either way ends on the right music.</summary>
    private static void MusicBorders(Transform areaTrigger)
    {
        foreach (var border in areaTrigger.Children.ToArray())
        {
            var names = border.GameObject.Name.Split(" To ");
            if (names.Length != 2 || !AreasByName.TryGetValue(names[0], out var from) || !AreasByName.TryGetValue(names[1], out var to))
            {
                continue;
            }
            border.GameObject.Layer = GameLayers.ColliderReactToPlayerOnly;
            var size = border.GameObject.GetComponent<BoxCollider>()!.Size;
            var across = Vector3.Transform(Vector3.UnitZ, border.Rotation);
            var towardTo = Vector2.Dot(new Vector2(across.X, across.Z), to.Centre - new Vector2(border.Position.X, border.Position.Z)) >= 0f ? across : -across;
            var far = WorldContext.Volume(border.GameObject.Name + " (far side)", areaTrigger, border.Position - (towardTo * 2.5f), size);
            far.Transform.Rotation = border.Rotation;
            far.Layer = GameLayers.ColliderReactToPlayerOnly;
            far.AddComponent<MyAreaTransitionTrigger>().area = from.Area;
            border.Position += towardTo * 2.5f;
            border.GameObject.AddComponent<MyAreaTransitionTrigger>().area = to.Area;
        }
    }

    /// <summary>
    /// The two light zones mask the sun inside the cave (the healer's weapon lights join their lists when one
    /// plays); past them, going in wakes the torches and puts the town's trees to sleep, coming out the reverse.
    /// </summary>
    private static void CaveZones(Transform transitions, GameObject sun, Transform cave, Transform townTrees)
    {
        var inner = transitions.Find("CaveWeaponLightActivate");
        var outer = transitions.Find("CaveWeaponLightDeactivate");
        if (inner == null || outer == null)
        {
            return;
        }
        var dark = inner.GameObject.AddComponent<MyManualAreaCull>();
        dark.isLightObjects = true;
        dark.deactivateList.Add(sun);
        var daylight = outer.GameObject.AddComponent<MyManualAreaCull>();
        daylight.isLightObjects = true;
        daylight.activateList.Add(sun);

        var inward = Vector3.Normalize(inner.Position - outer.Position);
        var torches = cave.GameObject.GetComponentsInChildren<Light>(true)
            .Where(l => l.GameObject.Name.StartsWith("Torch Light", StringComparison.Ordinal)).Select(l => l.GameObject).ToList();
        var inside = WorldContext.Volume("Cave Mouth Inside", transitions, inner.Position + (inward * 4f), new Vector3(8f, 5f, 1.5f))
            .AddComponent<MyManualAreaCull>();
        inside.activateList.AddRange(torches);
        inside.deactivateList.Add(townTrees.GameObject);
        var outside = WorldContext.Volume("Cave Mouth Outside", transitions, outer.Position - (inward * 4f), new Vector3(8f, 5f, 1.5f))
            .AddComponent<MyManualAreaCull>();
        outside.activateList.Add(townTrees.GameObject);
        outside.deactivateList.AddRange(torches);
        foreach (var zone in new[] { inner.GameObject, outer.GameObject, inside.GameObject, outside.GameObject })
        {
            zone.Layer = GameLayers.ColliderReactToPlayerOnly;
        }
        // Out of the cave at the start: its torches wait until the player goes in.
        torches.ForEach(t => t.SetActive(false));
    }

    /// <summary>Every point light under a torch, brazier or lantern flickers while the player is near it.</summary>
    private static void Flicker(Transform place)
    {
        foreach (var light in place.GameObject.GetComponentsInChildren<Light>(true))
        {
            var name = light.GameObject.Name;
            if (!name.StartsWith("Torch Light", StringComparison.Ordinal) && !name.StartsWith("Brazier Light", StringComparison.Ordinal) &&
                !name.StartsWith("Lantern", StringComparison.Ordinal) && name != "Firelight")
            {
                continue;
            }
            // The reach is its own object, on the player-only layer, so the light keeps its area's layer; the cave
            // keeps all its parts on its own layer, and the flicker looks for the player itself.
            var reach = WorldContext.Mark("Flicker Reach", light.Transform, light.Transform.Position - new Vector3(0f, 1.5f, 0f));
            reach.Layer = light.GameObject.Layer == WorldLayers.Cave ? WorldLayers.Cave : GameLayers.ColliderReactToPlayerOnly;
            var near = reach.AddComponent<SphereCollider>();
            near.IsTrigger = true;
            near.Radius = 3.5f;
            var flicker = reach.AddComponent<MyLightController>();
            flicker.light = light;
            flicker.intensity = light.Intensity;
            flicker.minIntensity = light.Intensity * 0.8f;
            flicker.maxIntensity = light.Intensity * 1.2f;
        }
    }

    /// <summary>The houses keep hit points; a kinematic body lets the monsters' blows reach them.</summary>
    private static void Houses(Transform town)
    {
        foreach (var child in town.Children)
        {
            if (child.GameObject.Name.StartsWith("House ", StringComparison.Ordinal) && child.GameObject.GetComponent<Collider>() != null)
            {
                child.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
                child.GameObject.AddComponent<MyPlayerHouses>();
            }
        }
    }
}
