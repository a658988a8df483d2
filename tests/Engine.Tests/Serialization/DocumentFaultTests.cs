/*
 * Feeds damaged documents to the parser and loader and checks two things: what is logged and what
 * still loads. Scene faults are spliced into a template beside a healthy fighter, loaded through
 * the scene manager and judged by that fighter's level and journal. Other tests call
 * SerializedDocument.Parse directly, with text that is no document at all, with misshapen sections
 * and with broken assets. Text that cannot be read gives null, while faults inside a readable
 * document cost only the damaged part.
 */
namespace Brightmoor.Engine.Tests.Serialization;

/// <summary>Bad documents are logged, the bad part skipped, and everything else still loads.</summary>
public sealed class DocumentFaultTests : EngineTestBase
{
    /// <summary>
    /// Written as type name, comma, assembly name. It must follow any rename of Fighter or of this
    /// assembly, or the healthy component stops resolving and the scene cases fail.
    /// </summary>
    private const string FighterType = "Brightmoor.Engine.Tests.Serialization.Fighter, Brightmoor.Engine.Tests";

    /// <summary>
    /// The journal is static and shared by the fighters, so a fresh list per test keeps earlier
    /// entries out of the assertions.
    /// </summary>
    public DocumentFaultTests() => Fighter.Journal = new List<string>();

    /// <summary>A scene with a broken part next to a good fighter whose level must still load.</summary>
    private static string Scene(string brokenObject, string brokenData = "") => $$"""
        {
          "format": "brightmoor-document",
          "version": 1,
          "assets": [ { "id": 1, "kind": "Sound", "name": "Boom" } ],
          "scenes": [ { "path": "Assets/scenes/Broken.scene", "roots": [
            {{brokenObject}}
            { "id": 1, "name": "Good", "active": true,
              "components": [ { "id": 2, "type": "{{FighterType}}", "data": { {{brokenData}} "level": 5 } } ] }
          ] } ]
        }
        """;

    /// <summary>
    /// Each row gives a label, the document and a piece of the expected log line. The spliced
    /// fragments end in their own comma because the template puts them directly before the good
    /// object or before \"level\". Ids refer to the template: 1 is the Sound asset and also the
    /// Good object, 2 is its fighter, and 77 belongs to nothing, so \"ref\": 1 finds a GameObject
    /// where a Fighter is wanted.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "unknown field", Scene("", "\"wings\": 2,"), "Fighter on 'Good': field 'wings' is not a field of Fighter" },
        { "private field", Scene("", "\"secret\": 99,"), "field 'secret' is not a field of Fighter" },
        { "wrong shape", Scene("", "\"speed\": \"fast\","), "field 'speed' must be a number, not a text" },
        { "wrong vector", Scene("", "\"home\": [1, 2],"), "field 'home' must be a Vector3" },
        { "nested wrong shape", Scene("", "\"stats\": { \"hp\": true },"), "field 'stats.hp' must be a whole number" },
        { "number too big", Scene("", "\"stance\": 1e30,"), "field 'stance' must be a Stance value" },
        { "missing reference", Scene("", "\"rival\": { \"ref\": 77 },"), "refers to object #77, which is not in the document" },
        { "wrong reference kind", Scene("", "\"rival\": { \"ref\": 1 },"), "refers to a GameObject where a Fighter is needed" },
        { "unknown asset kind", Scene("", "\"mesh\": { \"asset\": 1 },"), "is of kind 'Sound', which has no registered format" },
        { "unknown type", Scene("""{ "name": "Ghost", "components": [ { "type": "Nowhere.Spook, Nowhere" } ] },"""), "component of type 'Nowhere.Spook, Nowhere', which is not known" },
        { "not a component", Scene("""{ "name": "Ghost", "components": [ { "type": "System.String" } ] },"""), "which is not a component that can be added" },
        { "bad transform", Scene("""{ "name": "Ghost", "transform": { "position": "up" } },"""), "'transform.position' must be a list of 3 numbers" },
        { "bad layer", Scene("""{ "name": "Ghost", "layer": 40 },"""), "'layer' must be a whole number from 0 to 31" },
        { "bad static flag", Scene("""{ "name": "Ghost", "static": "yes" },"""), "'static' must be true or false" },
        { "object not an object", Scene("""17,"""), "an object entry is not an object" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_part_is_logged_and_skipped_and_the_rest_loads(string fault, string json, string logged)
    {
        var document = SerializedDocument.Parse(json, fault)!;
        Engine.Scenes.Register(document.CreateSceneSource("Assets/scenes/Broken.scene")!);

        SceneManager.LoadScene("Broken");
        Step();

        // On failure the message prints the whole log, which shows how the wording differs from
        // the expected piece.
        Assert.True(LogLines.Contains(logged), $"Expected a log line with \"{logged}\"; got:\n{string.Join("\n", LogLines.Lines)}");
        var good = GameObject.Find("Good")!.GetComponent<Fighter>()!;
        // In the data cases the fault stands before \"level\" in the same object, so reading 5
        // proves that loading went on past the bad field.
        Assert.Equal(5, good.level);
        // The reference that fails leaves rival null, so even the two rival cases journal
        // \"none\".
        Assert.Contains("Good:Awake rival=none slot=none", Fighter.Journal);
    }

    /// <summary>
    /// The rows separate two failures: text that is not one complete JSON value, such as an empty
    /// string or a second object after the first, and valid JSON whose top value is a list or a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("{ \"scenes\": [ ", "is not valid JSON")]
    [InlineData("[1, 2]", "does not hold an object at the top")]
    [InlineData("", "is not valid JSON")]
    [InlineData("{ \"a\": 1 } { }", "is not valid JSON")]
    [InlineData("{ \"a\": }", "is not valid JSON")]
    [InlineData("42", "does not hold an object at the top")]
    public void Text_that_is_not_a_document_is_logged_and_gives_null(string json, string logged)
    {
        Assert.Null(SerializedDocument.Parse(json, "broken.bundle"));
        Assert.True(LogLines.Contains($"Document 'broken.bundle' {logged}"));
    }

    [Fact]
    public void Bytes_that_are_not_utf8_text_are_logged_and_give_null()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a continuation byte (those run
        // from 0x80 to 0xBF), so the key cannot be decoded although the braces and quotes around
        // it are well formed.
        Assert.Null(SerializedDocument.Parse(new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' }, "garbled.scene"));
        Assert.True(LogLines.Contains("Document 'garbled.scene' is not valid JSON"));
    }

    [Fact]
    public void Misshapen_sections_and_entries_are_skipped_and_named()
    {
        // Holds one fault per level: a section that is not a list, an entry that is not an object,
        // a prefab without a name and a scene without roots. Entry numbers in the log count from 0
        // and include the bad entries, so the nameless prefab is entry 1.
        var document = SerializedDocument.Parse("""
            { "assets": 5, "prefabs": [ 3, { "root": {} }, { "name": "Ok", "root": { "name": "Ok" } } ], "scenes": [ { "path": "x" } ] }
            """, "odd.bundle")!;

        Assert.Equal(new[] { "Ok" }, document.PrefabNames);
        Assert.Empty(document.ScenePaths);
        Assert.NotNull(document.GetPrefab("Ok"));
        Assert.Null(document.LoadAsset("Nope"));
        Assert.True(LogLines.Contains("'assets' is not a list"));
        Assert.True(LogLines.Contains("entry 0 of 'prefabs' is not an object"));
        Assert.True(LogLines.Contains("prefab entry 1 has no name"));
        Assert.True(LogLines.Contains("scene entry 0 needs a path and a list of roots"));
        Assert.True(LogLines.Contains("has no asset or prefab named 'Nope'"));
    }

    [Fact]
    public void A_broken_mesh_or_texture_entry_still_gives_an_asset_or_a_clear_null()
    {
        // Three vertices allow indices 0 to 2, so the triangle 0, 1, 5 is dropped and the mesh
        // keeps its vertices. A width of 0 yields no texture. The last texture needs 2 × 2 = 4
        // pixels, 16 bytes at four per pixel, which four characters cannot hold; it still loads,
        // with white at the pixel read.
        var document = SerializedDocument.Parse("""
            { "assets": [
              { "id": 1, "kind": "Mesh", "name": "Torn", "data": { "vertices": [0,0,0, 1,0,0, 0,1,0], "triangles": [0,1,5] } },
              { "id": 2, "kind": "Texture2D", "name": "Void", "data": { "width": 0, "height": 4 } },
              { "id": 3, "kind": "Texture2D", "name": "Short", "data": { "width": 2, "height": 2, "rgba8": "AAAA" } }
            ] }
            """, "assets.bundle")!;

        var mesh = document.LoadAsset<Mesh>("Torn")!;
        Assert.Equal(3, mesh.VertexCount);
        Assert.Equal(0, mesh.TriangleCount);
        Assert.Null(document.LoadAsset<Texture2D>("Void"));
        Assert.Equal(Color.White, document.LoadAsset<Texture2D>("Short")!.GetPixel(1, 1));
        // Asking for an existing name under the wrong type gives null and a log line naming both
        // types, rather than an exception.
        Assert.Null(document.LoadAsset<Material>("Torn"));
        Assert.True(LogLines.Contains("field 'triangles' has a broken triangle"));
        Assert.True(LogLines.Contains("not a texture size"));
        Assert.True(LogLines.Contains("does not hold 4 pixels"));
        Assert.True(LogLines.Contains("'Torn' in document 'assets.bundle' is a Mesh, not a Material"));
    }
}
