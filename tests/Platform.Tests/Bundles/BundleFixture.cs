using System.Numerics;
using System.Text;
using Brightmoor.Engine;
using Brightmoor.Platform.Bundles;

namespace Brightmoor.Platform.Tests.Bundles;

/// <summary>Small bundles made in the test's engine, and a manifest that describes them.</summary>
internal static class BundleFixture
{
    public const string ScenePath = "Assets/scenes/Courtyard.scene";

    /// <summary>A bundle with a scene (a camera and a lamp post) and a prefab "Crate"; the objects it was made from are gone again.</summary>
    public static byte[] SceneBundle()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 2f, -6f);
        var post = GameObject.CreatePrimitive(PrimitiveType.Cylinder, "LampPost");
        post.Transform.Position = new Vector3(1f, 1f, 2f);
        var crate = GameObject.CreatePrimitive(PrimitiveType.Cube, "Crate");
        var json = new DocumentBuilder()
            .AddScene(ScenePath, new[] { camera, post })
            .AddPrefab("Crate", crate)
            .ToJson(indented: false);
        EngineObject.DestroyImmediate(camera);
        EngineObject.DestroyImmediate(post);
        EngineObject.DestroyImmediate(crate);
        return AssetBundleFile.Encode(json);
    }

    public static AssetBundleManifestEntry EntryFor(string name, byte[] bytes) =>
        new(name, bytes.Length, AssetBundleFile.Sha256Hex(bytes));

    public static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);
}
