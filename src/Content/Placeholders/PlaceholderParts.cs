using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>The pieces the stand-in scenes and figures are made of, until the real content replaces them.</summary>
internal static class PlaceholderParts
{
    public static Material Paint(string name, Color color)
    {
        var material = new Material(Shader.Find("Standard"), name);
        material.Color = color;
        return material;
    }

    /// <summary>A camera tagged as the main one, looking at <paramref name="target"/>.</summary>
    public static GameObject Camera(Vector3 position, Vector3 target, Color background)
    {
        var camera = new GameObject("Main Camera") { Tag = Engine.Camera.MainCameraTag };
        var lens = camera.AddComponent<Camera>();
        lens.BackgroundColor = background;
        camera.Transform.Position = position;
        camera.Transform.LookAt(target);
        return camera;
    }

    /// <summary>The sun: a directional light tagged "MainLight", which the play scenes dim and tint.</summary>
    public static GameObject Sun(Vector3 eulerDegrees, float intensity = 1.2f)
    {
        var sun = new GameObject("Directional Light") { Tag = "MainLight" };
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = intensity;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Shadows = LightShadows.Soft;
        sun.Transform.Rotation = MathUtil.FromEuler(eulerDegrees);
        return sun;
    }

    /// <summary>A flat ground of <paramref name="size"/> metres a side, centred on the origin.</summary>
    public static GameObject Ground(float size, Material material)
    {
        var ground = Shape(PrimitiveType.Plane, "Ground", material);
        ground.Transform.LocalScale = new Vector3(size / 10f, 1f, size / 10f);
        return ground;
    }

    public static GameObject Shape(PrimitiveType type, string name, Material material, Transform? parent = null)
    {
        var shape = GameObject.CreatePrimitive(type, name);
        shape.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        if (parent is not null)
        {
            shape.Transform.SetParent(parent, false);
        }
        return shape;
    }

    /// <summary>A part placed under <paramref name="parent"/> at a local position and scale.</summary>
    public static GameObject Part(PrimitiveType type, string name, Material material, Transform parent, Vector3 position, Vector3 scale)
    {
        var part = Shape(type, name, material, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        return part;
    }
}
