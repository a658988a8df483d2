/*
 * Builds the health pick-up from a glowing orb and a plinth under one root object, which carries
 * both the collider and the MyHealthItem component.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>A health pick-up: a red heart-like orb on a small plinth, solid so the hero bumps into it.</summary>
public static class HealthPickUpBuilder
{
    public static GameObject Build(Vector3 position)
    {
        var pickUp = new GameObject("Health Pick-up");
        pickUp.Transform.Position = position;
        // IsTrigger is not set here, unlike on the chest's reach. The radius of 0.45 is set apart
        // from the orb's scale of 0.5, so resizing the orb does not resize the collider.
        pickUp.AddComponent<SphereCollider>().Radius = 0.45f;
        var orb = new Material(Shader.Find("Standard"), "Health Orb") { Color = new Color(0.95f, 0.15f, 0.2f) };
        orb.SetColor(Material.EmissionColorProperty, new Color(0.5f, 0.05f, 0.08f));
        orb.EnableKeyword(Material.EmissionKeyword);
        PlaceholderParts.Part(PrimitiveType.Sphere, "Orb", orb, pickUp.Transform, new Vector3(0f, 0.5f, 0f), new Vector3(0.5f));
        PlaceholderParts.Part(PrimitiveType.Cylinder, "Plinth", PlaceholderParts.Paint("Plinth Stone", new Color(0.6f, 0.58f, 0.55f)),
            pickUp.Transform, new Vector3(0f, 0.1f, 0f), new Vector3(0.6f, 0.1f, 0.6f));
        pickUp.AddComponent<MyHealthItem>();
        return pickUp;
    }
}
