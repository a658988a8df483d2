/*
 * Turns a fixed table of figures into named prefab roots for the character bundle. Build takes the
 * table row by row and picks a maker by name: the hero builder for heroes and companions, the
 * monster builder for the boss pair, and Make for a name none of them claims. Only Make reads a
 * row's tunic, height and tag, so for the other rows the name alone decides the result. The
 * objects need a live engine, which the baker provides.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// The character bundle: the four player heroes (<see cref="Brightmoor.Content.Characters.Heroes.HeroPrefabBuilder"/>),
/// and stand-in companions and bosses: figures of a capsule body, a sphere head and a hand-held piece that
/// tells the class apart. The names are those the scene build looks up.
/// </summary>
public static class CharacterPrefabBuilder
{
    /// <summary>
    /// Picks the hand-held piece in Make; Claws instead gives horns and a head in the tunic's
    /// colour.
    /// </summary>
    private enum Kit
    {
        Sword,
        Bow,
        Axe,
        Staff,
        Claws,
    }

    private sealed record Figure(string Name, Kit Kit, Color Tunic, float Height, string? Tag);

    /// <summary>
    /// Row order is the order of both Names and the built list. Each name is also the key Build
    /// matches exactly, so renaming a row can send it to a different maker.
    /// </summary>
    private static readonly Figure[] Figures =
    {
        new("PlayerWarrior", Kit.Sword, new Color(0.7f, 0.15f, 0.12f), 1.8f, "Player"),
        new("PlayerArcher", Kit.Bow, new Color(0.2f, 0.5f, 0.2f), 1.75f, "Player"),
        new("PlayerAxemen", Kit.Axe, new Color(0.55f, 0.35f, 0.15f), 1.85f, "Player"),
        new("PlayerMage", Kit.Staff, new Color(0.25f, 0.3f, 0.7f), 1.75f, "Player"),
        new("WarriorCompanion", Kit.Sword, new Color(0.55f, 0.2f, 0.18f), 1.75f, null),
        new("ArcherCompanion", Kit.Bow, new Color(0.25f, 0.42f, 0.22f), 1.7f, null),
        new("MageCompanion", Kit.Staff, new Color(0.3f, 0.32f, 0.6f), 1.7f, null),
        new("AxemenCompanion", Kit.Axe, new Color(0.5f, 0.38f, 0.2f), 1.8f, null),
        new("demonBoss", Kit.Claws, new Color(0.35f, 0.05f, 0.08f), 4f, "Boss"),
        new("demonBossCutScene", Kit.Claws, new Color(0.35f, 0.05f, 0.08f), 4f, "Boss"),
    };

    /// <summary>The prefab names, in the order <see cref="Build"/> gives them.</summary>
    public static IEnumerable<string> Names => Figures.Select(f => f.Name);

    /// <summary>Each figure with its prefab name.</summary>
    public static IReadOnlyList<(string Name, GameObject Root)> Build()
    {
        // Painted once per build and passed to each Make call, so those figures share the same
        // materials.
        var skin = PlaceholderParts.Paint("Skin", new Color(0.93f, 0.76f, 0.62f));
        var steel = PlaceholderParts.Paint("Steel", new Color(0.75f, 0.76f, 0.8f));
        var wood = PlaceholderParts.Paint("Wood", new Color(0.45f, 0.3f, 0.16f));
        var made = new List<(string, GameObject)>(Figures.Length);
        foreach (var figure in Figures)
        {
            // The four player heroes, their companions (a companion looks like its hero) and King Snow are figures of their own.
            var heroes = Brightmoor.Content.Characters.Heroes.HeroPrefabBuilder.Heroes;
            // Array.Find gives null when no hero has this name, the pattern fails, and the
            // companion test comes next.
            if (Array.Find(heroes, h => h.PrefabName == figure.Name) is { } hero)
            {
                made.Add((figure.Name, Brightmoor.Content.Characters.Heroes.HeroPrefabBuilder.Build(hero)));
                continue;
            }
            var companionIndex = Array.IndexOf(Brightmoor.Content.Characters.Heroes.HeroPrefabBuilder.CompanionNames, figure.Name);
            // IndexOf gives -1 for a name that is no companion, while 0 is the first one. The
            // index is reused in the heroes array, so the two arrays must keep the same order:
            // shifting one would dress a companion as the wrong hero.
            if (companionIndex >= 0)
            {
                made.Add((figure.Name, Brightmoor.Content.Characters.Heroes.HeroPrefabBuilder.BuildCompanion(heroes[companionIndex])));
                continue;
            }
            if (figure.Name is "demonBoss" or "demonBossCutScene")
            {
                // The two boss names differ only in this flag: "demonBoss" passes false,
                // "demonBossCutScene" true.
                made.Add((figure.Name, Brightmoor.Content.Characters.Monsters.MonsterPrefabBuilder.BuildKingSnow(cutScene: figure.Name != "demonBoss")));
                continue;
            }
            made.Add((figure.Name, Make(figure, skin, figure.Kit == Kit.Claws ? PlaceholderParts.Paint("Horn", new Color(0.15f, 0.1f, 0.1f)) : steel, wood)));
        }
        return made;
    }

    private static GameObject Make(Figure figure, Material skin, Material metal, Material wood)
    {
        var root = new GameObject(figure.Name);
        if (figure.Tag is not null)
        {
            root.Tag = figure.Tag;
        }
        // Body proportions are laid out for a height of 1.8, where s is 1. A 1.75 figure gets s of
        // about 0.97, which puts its head at about 1.56 instead of 1.6.
        var s = figure.Height / 1.8f;
        var tunic = PlaceholderParts.Paint(figure.Name + " Tunic", figure.Tunic);
        PlaceholderParts.Part(PrimitiveType.Capsule, "Body", tunic, root.Transform, new Vector3(0f, 0.75f * s, 0f), new Vector3(0.5f * s, 0.75f * s, 0.35f * s));
        PlaceholderParts.Part(PrimitiveType.Sphere, "Head", figure.Kit == Kit.Claws ? tunic : skin, root.Transform, new Vector3(0f, 1.6f * s, 0f), new Vector3(0.34f * s, 0.34f * s, 0.34f * s));
        // The hand's position scales with the figure but its own scale is left alone, so weapons
        // keep one size whatever the height.
        var hand = new GameObject("RightHand");
        hand.Transform.SetParent(root.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0.35f * s, 0.9f * s, 0.15f * s);
        switch (figure.Kit)
        {
            case Kit.Sword:
                // The offset is half the 0.9 length, so the blade rises from the hand instead of
                // being centred on it.
                PlaceholderParts.Part(PrimitiveType.Cube, "Sword", metal, hand.Transform, new Vector3(0f, 0.45f, 0f), new Vector3(0.06f, 0.9f, 0.02f));
                break;
            case Kit.Bow:
                PlaceholderParts.Part(PrimitiveType.Cylinder, "Bow", wood, hand.Transform, Vector3.Zero, new Vector3(0.04f, 0.6f, 0.04f));
                break;
            case Kit.Axe:
                PlaceholderParts.Part(PrimitiveType.Cylinder, "Haft", wood, hand.Transform, new Vector3(0f, 0.4f, 0f), new Vector3(0.05f, 0.45f, 0.05f));
                PlaceholderParts.Part(PrimitiveType.Cube, "Blade", metal, hand.Transform, new Vector3(0.12f, 0.8f, 0f), new Vector3(0.25f, 0.2f, 0.03f));
                break;
            case Kit.Staff:
                PlaceholderParts.Part(PrimitiveType.Cylinder, "Staff", wood, hand.Transform, new Vector3(0f, 0.3f, 0f), new Vector3(0.04f, 0.9f, 0.04f));
                // The orb's height is the staff's offset plus its Y scale, 0.3 + 0.9 = 1.2;
                // changing the staff means moving the orb too.
                PlaceholderParts.Part(PrimitiveType.Sphere, "Orb", PlaceholderParts.Paint("Glow", new Color(0.5f, 0.8f, 1f)), hand.Transform, new Vector3(0f, 1.2f, 0f), new Vector3(0.15f, 0.15f, 0.15f));
                break;
            // Claws lands here, as would a new Kit value without its own case. Horns hang from the
            // root, not the hand, so their offsets carry s themselves.
            default:
                PlaceholderParts.Part(PrimitiveType.Cone, "Horn L", metal, root.Transform, new Vector3(-0.15f * s, 1.85f * s, 0f), new Vector3(0.08f * s, 0.3f * s, 0.08f * s));
                PlaceholderParts.Part(PrimitiveType.Cone, "Horn R", metal, root.Transform, new Vector3(0.15f * s, 1.85f * s, 0f), new Vector3(0.08f * s, 0.3f * s, 0.08f * s));
                break;
        }
        return root;
    }
}
