using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// The resource "blobShadow": a soft dark disc laid flat under a character, for quality levels that draw no
/// real shadows. The hub puts one under each character that asks.
/// </summary>
public static class BlobShadowContent
{
    public const int Size = 64;

    public static void Register() => Resources.Register(MyStaticGameObjects.blobShadowStr, () => BuildPrefab());

    public static GameObject BuildPrefab()
    {
        var canvas = new Brightmoor.Engine.Drawing.PixelCanvas(Size, Size, "Blob Shadow");
        canvas.Clear(new Color(0f, 0f, 0f, 0f));
        canvas.RadialGradient(Size / 2f, Size / 2f, Size / 2f, new Color(0.05f, 0.06f, 0.1f, 0.55f), new Color(0.05f, 0.06f, 0.1f, 0f));
        var material = new Material(Shader.Find("Particles/Standard Unlit"), "Blob Shadow") { MainTexture = canvas.Apply() };
        MaterialRenderState.Apply(material, MaterialRenderMode.Fade);
        var shadow = new GameObject(MyStaticGameObjects.blobShadowStr) { Tag = MyStaticGameObjects.blobShadowStr };
        var quad = new GameObject("Disc");
        quad.Transform.SetParent(shadow.Transform, false);
        quad.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
        quad.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f);
        quad.AddComponent<MeshFilter>().Mesh = Primitives.Create(PrimitiveType.Quad);
        var renderer = quad.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.ShadowCastingMode = ShadowCastingMode.Off;
        renderer.ReceiveShadows = false;
        return shadow;
    }
}
