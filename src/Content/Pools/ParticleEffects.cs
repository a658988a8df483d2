/*
 * Builds particle effect objects from a table of named looks. Make looks up the Style, creates a
 * switched-off GameObject, copies the Style's numbers into a ParticleSystem along with a few
 * derived values, gives it a material and switches it on without playing it. Effects with the same
 * Blend share one Material through the Materials cache, so altering that material at run time
 * alters them all. A new look needs just a new row in Styles, since Make and Names both read that
 * table.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// The game's pooled particle effects, one look per name: sparks and glows add light (additive), dust,
/// smoke and clouds fade. Each effect waits unplayed and parks itself off-world when it has run out.
/// </summary>
public static class ParticleEffects
{
    /// <summary>
    /// Picks the material and doubles as the key of the Materials cache. MaterialFor treats
    /// whatever is not Glow as Smoke, so a third value would need its own branch there.
    /// </summary>
    private enum Blend
    {
        Glow,
        Smoke,
    }

    /// <summary>
    /// Burst is the number of particles released at time zero and Rate the number per second after
    /// that; a style may use either or both. Each Min and Max pair bounds a random pick per
    /// particle. EndSize multiplies the particle's own start size, so the default 0.3 shrinks it,
    /// while LandDust with 2 grows a 0.9 puff to 1.8.
    /// </summary>
    private sealed record Style(
        Color From,
        Color To,
        Blend Blend,
        int Burst,
        float Rate,
        float Duration,
        (float Min, float Max) Life,
        (float Min, float Max) Speed,
        (float Min, float Max) Size,
        ParticleShapeType Shape,
        float Radius,
        float Gravity = 0f,
        float EndSize = 0.3f,
        bool Looping = false,
        Vector3 Drift = default,
        bool Stretched = false,
        float Spin = 0f);

    /// <summary>
    /// Sun and Ember must stay above Styles: static fields are initialised in the order they are
    /// written, and the rows below read both colours.
    /// </summary>
    private static readonly Color Sun = new(1f, 0.85f, 0.3f);
    private static readonly Color Ember = new(1f, 0.4f, 0.08f);

    /// <summary>
    /// Keys are matched ordinally, so case matters. A repeated key would not fail, because the
    /// index form of the initialiser lets the later row replace the earlier one. A style that does
    /// not loop emits for Duration seconds, and its last particles can live Life.Max longer:
    /// PoisonCloud takes up to 9 + 2.5 = 11.5 seconds to clear.
    /// </summary>
    private static readonly Dictionary<string, Style> Styles = new(StringComparer.Ordinal)
    {
        // Melee swings and landings.
        ["Spin"] = new(Sun, Ember.WithAlpha(0f), Blend.Glow, 40, 0f, 0.3f, (0.3f, 0.5f), (4f, 6f), (0.12f, 0.25f), ParticleShapeType.Circle, 1.2f, Stretched: true),
        ["CounterSpin"] = new(new Color(0.5f, 0.8f, 1f), new Color(0.2f, 0.3f, 1f, 0f), Blend.Glow, 40, 0f, 0.3f, (0.3f, 0.5f), (4f, 6f), (0.12f, 0.25f), ParticleShapeType.Circle, 1.2f, Stretched: true),
        ["VerticalSpin"] = new(Color.White, new Color(0.7f, 0.8f, 1f, 0f), Blend.Glow, 36, 0f, 0.3f, (0.25f, 0.45f), (3f, 5f), (0.1f, 0.2f), ParticleShapeType.Cone, 0.3f, Drift: new Vector3(0f, 0f, 0f), Stretched: true),
        ["Land"] = new(Sun, new Color(1f, 0.6f, 0.2f, 0f), Blend.Glow, 30, 0f, 0.2f, (0.3f, 0.6f), (3f, 5f), (0.15f, 0.3f), ParticleShapeType.Circle, 0.6f, Gravity: 0.6f),
        ["LandDust"] = new(new Color(0.62f, 0.52f, 0.38f, 0.8f), new Color(0.55f, 0.48f, 0.4f, 0f), Blend.Smoke, 18, 0f, 0.2f, (0.6f, 1f), (1f, 2f), (0.5f, 0.9f), ParticleShapeType.Circle, 0.8f, EndSize: 2f),
        ["SwordImpact"] = new(Color.White, Sun.WithAlpha(0f), Blend.Glow, 24, 0f, 0.1f, (0.15f, 0.3f), (5f, 9f), (0.06f, 0.14f), ParticleShapeType.Sphere, 0.1f, Gravity: 0.5f, Stretched: true),
        // Hits on monsters and party.
        ["OnHit"] = new(new Color(1f, 0.95f, 0.6f), Ember.WithAlpha(0f), Blend.Glow, 20, 0f, 0.1f, (0.15f, 0.35f), (4f, 7f), (0.08f, 0.18f), ParticleShapeType.Sphere, 0.15f, Gravity: 0.4f, Stretched: true),
        ["Missed"] = new(new Color(0.85f, 0.85f, 0.85f, 0.7f), new Color(0.7f, 0.7f, 0.75f, 0f), Blend.Smoke, 10, 0f, 0.1f, (0.3f, 0.5f), (0.5f, 1.2f), (0.2f, 0.35f), ParticleShapeType.Sphere, 0.1f, EndSize: 1.6f),
        ["HeadShot"] = new(new Color(1f, 0.2f, 0.15f), new Color(0.5f, 0f, 0f, 0f), Blend.Glow, 45, 0f, 0.1f, (0.3f, 0.6f), (5f, 9f), (0.12f, 0.3f), ParticleShapeType.Sphere, 0.2f, Gravity: 0.8f),
        ["WolfAttack"] = new(new Color(0.85f, 0.1f, 0.1f), new Color(0.3f, 0f, 0f, 0f), Blend.Glow, 18, 0f, 0.1f, (0.2f, 0.35f), (4f, 6f), (0.1f, 0.2f), ParticleShapeType.Cone, 0.2f, Stretched: true),
        ["BanditAttack"] = new(new Color(1f, 0.6f, 0.2f), new Color(0.6f, 0.2f, 0f, 0f), Blend.Glow, 18, 0f, 0.1f, (0.2f, 0.35f), (4f, 6f), (0.1f, 0.2f), ParticleShapeType.Sphere, 0.15f, Stretched: true),
        ["AssassinAttack"] = new(new Color(0.8f, 0.4f, 1f), new Color(0.3f, 0f, 0.5f, 0f), Blend.Glow, 18, 0f, 0.1f, (0.2f, 0.35f), (4f, 6f), (0.1f, 0.2f), ParticleShapeType.Sphere, 0.15f, Stretched: true),
        ["DarkKnightAttack"] = new(new Color(0.35f, 0.45f, 1f), new Color(0.05f, 0.05f, 0.3f, 0f), Blend.Glow, 22, 0f, 0.1f, (0.25f, 0.4f), (4f, 7f), (0.12f, 0.25f), ParticleShapeType.Sphere, 0.2f),
        ["SuccubusAttack"] = new(new Color(1f, 0.45f, 0.75f), new Color(0.6f, 0f, 0.4f, 0f), Blend.Glow, 22, 0f, 0.1f, (0.3f, 0.5f), (2f, 4f), (0.15f, 0.3f), ParticleShapeType.Sphere, 0.2f, Spin: 180f),
        ["BossAttack"] = new(new Color(1f, 0.3f, 0.1f), new Color(0.4f, 0f, 0f, 0f), Blend.Glow, 50, 0f, 0.1f, (0.4f, 0.7f), (5f, 10f), (0.25f, 0.5f), ParticleShapeType.Sphere, 0.5f, Gravity: 0.4f),
        // Status effects follow a monster and loop until told to stop.
        ["PoisonStatus"] = new(new Color(0.4f, 1f, 0.3f, 0.9f), new Color(0.1f, 0.6f, 0.1f, 0f), Blend.Glow, 0, 14f, 1f, (0.8f, 1.2f), (0.2f, 0.5f), (0.12f, 0.25f), ParticleShapeType.Circle, 0.5f, Looping: true, Drift: new Vector3(0f, 1.2f, 0f), EndSize: 0.6f),
        ["SlowedStatus"] = new(new Color(0.75f, 0.9f, 1f), new Color(0.4f, 0.6f, 1f, 0f), Blend.Glow, 0, 12f, 1f, (1f, 1.5f), (0.1f, 0.3f), (0.1f, 0.2f), ParticleShapeType.Circle, 0.6f, Looping: true, Drift: new Vector3(0f, -0.4f, 0f), Spin: 90f),
        // Spells and heals.
        ["Spell"] = new(new Color(0.8f, 0.55f, 1f), new Color(0.35f, 0.25f, 1f, 0f), Blend.Glow, 40, 30f, 0.6f, (0.6f, 1f), (1.5f, 3f), (0.18f, 0.35f), ParticleShapeType.Circle, 0.9f, Drift: new Vector3(0f, 1.5f, 0f), Spin: 120f),
        ["Heal"] = new(new Color(0.55f, 1f, 0.55f), new Color(1f, 1f, 0.6f, 0f), Blend.Glow, 30, 25f, 0.6f, (0.7f, 1.1f), (0.3f, 0.8f), (0.12f, 0.25f), ParticleShapeType.Circle, 0.8f, Drift: new Vector3(0f, 2f, 0f)),
        ["Arrow"] = new(new Color(1f, 1f, 0.9f, 0.9f), new Color(0.8f, 0.8f, 0.8f, 0f), Blend.Smoke, 10, 0f, 0.1f, (0.2f, 0.4f), (1f, 2f), (0.08f, 0.16f), ParticleShapeType.Sphere, 0.05f),
        ["Spawn"] = new(new Color(0.7f, 0.3f, 1f), new Color(0.1f, 0f, 0.3f, 0f), Blend.Glow, 40, 40f, 0.8f, (0.6f, 1f), (0.2f, 0.6f), (0.2f, 0.4f), ParticleShapeType.Circle, 1f, Drift: new Vector3(0f, 3f, 0f)),
        // Arrow impacts.
        ["Lightning"] = new(new Color(0.85f, 0.95f, 1f), new Color(0.3f, 0.6f, 1f, 0f), Blend.Glow, 30, 0f, 0.1f, (0.1f, 0.25f), (6f, 11f), (0.05f, 0.12f), ParticleShapeType.Sphere, 0.1f, Stretched: true),
        ["Fire"] = new(new Color(1f, 0.85f, 0.35f), new Color(0.9f, 0.15f, 0f, 0f), Blend.Glow, 50, 30f, 0.5f, (0.4f, 0.7f), (1f, 2.5f), (0.35f, 0.6f), ParticleShapeType.Sphere, 0.35f, Drift: new Vector3(0f, 1.6f, 0f), EndSize: 0.5f),
        ["PoisonCloud"] = new(new Color(0.45f, 0.8f, 0.25f, 0.55f), new Color(0.3f, 0.55f, 0.15f, 0f), Blend.Smoke, 20, 12f, 9f, (1.5f, 2.5f), (0.2f, 0.6f), (1f, 1.8f), ParticleShapeType.Sphere, 1.8f, EndSize: 1.8f),
        ["Magic"] = new(new Color(0.5f, 0.7f, 1f), new Color(0.6f, 0.2f, 1f, 0f), Blend.Glow, 36, 0f, 0.1f, (0.3f, 0.6f), (2f, 4f), (0.15f, 0.3f), ParticleShapeType.Sphere, 0.2f, Spin: 200f),
        // The glitter over a loot bag.
        ["BagGlitter"] = new(new Color(1f, 0.95f, 0.5f), new Color(1f, 0.7f, 0.2f, 0f), Blend.Glow, 0, 10f, 1f, (0.6f, 1f), (0.1f, 0.3f), (0.08f, 0.16f), ParticleShapeType.Circle, 0.35f, Looping: true, Drift: new Vector3(0f, 0.8f, 0f)),
        ["GemGlitter"] = new(new Color(0.6f, 1f, 1f), new Color(0.2f, 0.6f, 1f, 0f), Blend.Glow, 0, 10f, 1f, (0.6f, 1f), (0.1f, 0.3f), (0.08f, 0.16f), ParticleShapeType.Circle, 0.35f, Looping: true, Drift: new Vector3(0f, 0.8f, 0f)),
    };

    /// <summary>
    /// Filled on demand by MaterialFor, with at most one entry per Blend.
    /// </summary>
    private static readonly Dictionary<Blend, Material> Materials = new();

    /// <summary>
    /// A view of the table's own keys, so each name listed here is one that Make accepts.
    /// </summary>
    public static IReadOnlyCollection<string> Names => Styles.Keys;

    /// <summary>
    /// An effect object: the particle system (not played until asked, seeded so that it repeats) and,
    /// unless <paramref name="parks"/> is false, the component that parks it when done.
    /// </summary>
    public static GameObject Make(string style, string name, bool parks = true)
    {
        // Checked before anything is created, so an unknown name throws without leaving a
        // half-built object in the scene.
        if (!Styles.TryGetValue(style, out var s))
        {
            throw new ArgumentException($"There is no particle effect called '{style}'.", nameof(style));
        }
        var effect = new GameObject(name);
        // Built switched off, so that the system does not start playing while it is still being set up.
        effect.SetActive(false);
        // Cones and circles emit along +Z; turned up, they spray into the air.
        effect.Transform.LocalRotation = MathUtil.FromEuler(-90f, 0f, 0f);
        var system = effect.AddComponent<ParticleSystem>();
        // Has to be off before the object is activated at the end, or the effect would play as
        // soon as it is made.
        system.PlayOnAwake = false;
        system.Looping = s.Looping;
        system.Duration = s.Duration;
        system.StartLifetime = new FloatRange(s.Life.Min, s.Life.Max);
        system.StartSpeed = new FloatRange(s.Speed.Min, s.Speed.Max);
        system.StartSize = new FloatRange(s.Size.Min, s.Size.Max);
        system.StartRotation = new FloatRange(0f, 360f);
        system.RotationOverLifetime = s.Spin;
        // Each particle starts somewhere between From and a version 30% nearer to white. From's
        // alpha is put back after the mix, so the whitening does not make translucent dust or
        // smoke more opaque.
        system.StartColor = new ColorRange(s.From, Color.Lerp(s.From, Color.White, 0.3f).WithAlpha(s.From.A));
        // The gradient multiplies the start colour, so the end colour is given as its ratio to the start.
        system.ColorOverLifetime = ColorGradient.Between(Color.White, new Color(Ratio(s.To.R, s.From.R), Ratio(s.To.G, s.From.G), Ratio(s.To.B, s.From.B), 0f));
        // A factor on the start size, not a size in itself, so it begins at 1.
        system.SizeOverLifetime = FloatCurve.Linear(1f, s.EndSize);
        system.GravityModifier = s.Gravity;
        system.VelocityOverLifetime = s.Drift;
        // Particles already released stay where they are when the object moves, so an effect that
        // follows a monster leaves a trail behind it.
        system.SimulationSpace = ParticleSimulationSpace.World;
        // Room for the burst plus the most that Rate can keep alive at once, with 8 spare. The
        // bound uses the longest life and not Duration, because older particles have died by then:
        // PoisonCloud needs 20 + 12 * 2.5 + 8 = 58, although it emits about 108 over its 9 seconds
        // on top of the burst.
        system.MaxParticles = Math.Max(16, s.Burst + (int)MathF.Ceiling(s.Rate * s.Life.Max) + 8);
        system.Emission.RateOverTime = s.Rate;
        // Styles with a Burst of 0, such as PoisonStatus and BagGlitter, rely on Rate alone.
        if (s.Burst > 0)
        {
            system.Emission.Bursts.Add(new ParticleBurst(0f, s.Burst));
        }
        system.Shape.Type = s.Shape;
        system.Shape.Radius = s.Radius;
        // The 25 degree spread is for cones; the other shapes get 0.
        system.Shape.Angle = s.Shape == ParticleShapeType.Cone ? 25f : 0f;
        system.RenderMode = s.Stretched ? ParticleRenderMode.StretchedBillboard : ParticleRenderMode.Billboard;
        system.LengthScale = 2.5f;
        system.UseAutoRandomSeed = false;
        // The seed comes from the object's name, not the style. Two effects with the same name
        // therefore scatter alike, and giving copies different names varies them.
        system.RandomSeed = (uint)StringHash(name);
        system.Material = MaterialFor(s.Blend);
        if (parks)
        {
            effect.AddComponent<MySelfDestoryController>();
        }
        // Comes last, once the settings and the parking component are in place.
        effect.SetActive(true);
        return effect;
    }

    /// <summary>
    /// Returns the shared material for a blend, making it on first use.
    /// </summary>
    private static Material MaterialFor(Blend blend)
    {
        // A cached material may have been destroyed since it was stored, so that case counts as a
        // miss and the entry is overwritten below.
        if (!Materials.TryGetValue(blend, out var material) || material.IsDestroyed)
        {
            material = new Material(Shader.Find("Particles/Standard Unlit"), blend == Blend.Glow ? "Particle Glow" : "Particle Smoke");
            MaterialRenderState.Apply(material, blend == Blend.Glow ? MaterialRenderMode.Additive : MaterialRenderMode.Fade);
            Materials[blend] = material;
        }
        return material;
    }

    /// <summary>
    /// Finds the factor that turns a start channel into its end channel. The 0.01 floor avoids
    /// dividing by zero, and the cap of 1.5 limits brightening: Heal's red goes from 0.55 towards
    /// 1, a ratio of 1.82 that is cut to 1.5, so it ends near 0.83.
    /// </summary>
    private static float Ratio(float to, float from) => Math.Clamp(to / MathF.Max(0.01f, from), 0f, 1.5f);

    /// <summary>
    /// A hash that gives the same number in every run, which string.GetHashCode does not promise in
    /// .NET. It starts at 17 and takes hash * 31 + character, so "A" gives 527 + 65 = 592.
    /// </summary>
    private static int StringHash(string text)
    {
        var hash = 17;
        foreach (var ch in text)
        {
            hash = unchecked((hash * 31) + ch);
        }
        // Overflow may have set the sign bit; clearing it keeps the result from zero to
        // int.MaxValue.
        return hash & 0x7fffffff;
    }
}
