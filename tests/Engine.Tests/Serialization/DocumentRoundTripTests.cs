/*
 * Writes scenes built in code to document text, loads them back and compares values, references
 * and shared assets. BuildArena supplies a hero, a rival and a prop that refer to one another, and
 * LoadFromText parses the text, registers the scene source, loads it and steps the engine. The
 * first test checks the loaded graph in detail, the second writes it again and expects identical
 * text, and the third checks how a scene refers to a prefab of the same document.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests.Serialization;

public sealed class DocumentRoundTripTests : EngineTestBase
{
    private const string ScenePath = "Assets/scenes/Arena.scene";

    /// <summary>
    /// Fighter.Journal is static, so it is replaced before each test; otherwise an awake entry left
    /// by another test could satisfy or spoil an assertion.
    /// </summary>
    public DocumentRoundTripTests() => Fighter.Journal = new List<string>();

    /// <summary>A hero with a child slot and a rival elsewhere in the scene, sharing a mesh, a material and a texture.</summary>
    private static (GameObject Hero, GameObject Rival, GameObject Prop) BuildArena()
    {
        var texture = new Texture2D(2, 2, "Checker");
        // The four colours differ, and the third has its own alpha, so swapped pixels, swapped
        // channels or a lost alpha would show in the pixel comparison.
        texture.SetPixels(new[] { Color.FromBytes(255, 0, 0), Color.FromBytes(0, 128, 0), Color.FromBytes(0, 0, 255, 64), Color.FromBytes(10, 20, 30) });
        texture.FilterMode = FilterMode.Point;
        var material = new Material(Shader.Find("Unlit/Color"), "Banner") { MainTexture = texture, MainTextureScale = new Vector2(2f, 3f) };
        material.SetColor(Material.ColorProperty, new Color(0.25f, 0.5f, 0.75f));
        material.SetFloat("_Glossiness", 0.3f);
        material.EnableKeyword(Material.EmissionKeyword);
        var mesh = Primitives.Create(PrimitiveType.Cube);
        mesh.Name = "Crate";

        var hero = new GameObject("Hero") { Tag = "Player", Layer = 8 };
        hero.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        hero.Transform.LocalRotation = new Quaternion(0f, 0.70710677f, 0f, 0.70710677f);
        hero.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        var slot = new GameObject("Slot");
        slot.Transform.SetParent(hero.Transform, false);
        slot.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        var hiddenChild = new GameObject("Hidden");
        hiddenChild.Transform.SetParent(hero.Transform, false);
        // Deactivated only after parenting. The loaded copy must report its own inactive flag
        // while still being found below an active parent.
        hiddenChild.SetActive(false);

        var rival = new GameObject("Rival");
        var rivalFighter = rival.AddComponent<Fighter>();
        rivalFighter.level = 2;
        // Disabled so that the enabled flag is seen to travel too.
        rivalFighter.Enabled = false;

        var prop = new GameObject("Prop") { IsStatic = true };
        prop.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = prop.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = new[] { material };

        var fighter = hero.AddComponent<Fighter>();
        fighter.level = 12;
        // 2 to the power 40 is 1,099,511,627,776, too large for a 32-bit integer, so narrowing on
        // the way would change it.
        fighter.gold = 1L << 40;
        fighter.speed = 3.25f;
        // 0.1 is not exact in binary, and a detour through float would give about 0.1000000015,
        // which the exact comparison rejects.
        fighter.precise = 0.1;
        fighter.brave = true;
        // Mixes a quote, a backslash, a non-ASCII letter, a line break and a control character,
        // which exercise the escaping and encoding of text.
        fighter.title = "Captain \"Q\" \\ of Brède\n\u0001";
        fighter.stance = Stance.Charge;
        fighter.aim = new Vector2(0.5f, -1f);
        fighter.home = new Vector3(-4f, 0f, 9.5f);
        fighter.weights = new Vector4(1f, 2f, 3f, 4f);
        fighter.facing = new Quaternion(0f, 0f, 0.70710677f, 0.70710677f);
        fighter.tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        fighter.area = new Bounds(new Vector3(1f, 1f, 1f), new Vector3(2f, 4f, 6f));
        fighter.scores = new[] { 3, 1, 4, 1, 5 };
        fighter.names = new List<string> { "a", "b" };
        fighter.stats = new Stats
        {
            hp = 40,
            regen = 0.5f,
            inventory = new Inventory { items = new List<Item> { new() { name = "potion", count = 3 } }, favourite = new Item { name = "axe", count = 1 } },
            next = new Stats { hp = 41 },
        };
        // The null at the end must keep its place: the copy is expected to have length 2 with null
        // at index 1, not a shortened array or an empty Item.
        fighter.loot = new[] { new Item { name = "gem", count = 2 }, null! };
        fighter.stances = new List<Stance> { Stance.Guard, Stance.Idle };
        // These references point at a component, a transform and a GameObject, and anyPart at the
        // prop's renderer. Some targets lie in other roots, and the hero is written first, so
        // references reach objects that come later in the document.
        fighter.rival = rivalFighter;
        fighter.weaponSlot = slot.Transform;
        fighter.companion = rival;
        fighter.anyPart = renderer;
        fighter.mesh = mesh;
        fighter.material = material;
        // The same material appears twice here, once in the material field and once on the prop's
        // renderer; the loaded copies must again be one instance.
        fighter.palette = new[] { material, material };
        fighter.picture = texture;
        fighter.squad = new List<GameObject> { rival, slot };
        // scratch is set to 42 and callback to a delegate, yet the copy must show 3 and null.
        // Carrying either through the document would fail the test.
        fighter.scratch = 42;
        fighter.callback = () => { };
        fighter.Spoil();
        return (hero, rival, prop);
    }

    /// <summary>
    /// The path used here must equal the one given to AddScene, because the source is looked up by
    /// it and the loaded scene is found by it again.
    /// </summary>
    private Scene LoadFromText(string json)
    {
        var document = SerializedDocument.Parse(json, "arena.json")!;
        Engine.Scenes.Register(document.CreateSceneSource(ScenePath)!);
        // Additive loading keeps the current scene, so the built objects remain available for
        // comparison after the load.
        SceneManager.LoadScene(ScenePath, LoadSceneMode.Additive);
        Step();
        return SceneManager.GetSceneByPath(ScenePath)!;
    }

    /// <summary>
    /// Searches one scene's roots rather than the whole world, since the originals carry the same
    /// names. Single throws if the name is missing or doubled.
    /// </summary>
    private static GameObject Root(Scene scene, string name) => scene.Roots.Single(root => root.Name == name);

    [Fact]
    public void A_scene_written_to_text_and_loaded_back_has_the_same_values_and_a_graph_of_new_instances()
    {
        var (hero, rival, prop) = BuildArena();
        var json = new DocumentBuilder().AddScene(ScenePath, new[] { hero, rival, prop }).ToJson();

        var scene = LoadFromText(json);

        // Comes first because a logged problem explains a later mismatch better than the mismatch
        // itself.
        Assert.DoesNotContain(LogLines.Lines, line => line.Contains("WARN") || line.Contains("ERROR"));
        Assert.Equal(new[] { "Hero", "Rival", "Prop" }, scene.Roots.Select(r => r.Name));
        var newHero = Root(scene, "Hero");
        var newRival = Root(scene, "Rival");
        var newProp = Root(scene, "Prop");
        Assert.NotSame(hero, newHero);
        Assert.Equal("Player", newHero.Tag);
        Assert.Equal(8, newHero.Layer);
        Assert.True(newProp.IsStatic);
        Assert.False(newHero.IsStatic);
        Assert.Equal(new Vector3(1f, 2f, 3f), newHero.Transform.LocalPosition);
        Assert.Equal(hero.Transform.LocalRotation, newHero.Transform.LocalRotation);
        Assert.Equal(new Vector3(1f, 2f, 1f), newHero.Transform.LocalScale);
        Assert.Equal(new[] { "Slot", "Hidden" }, newHero.Transform.Children.Select(c => c.GameObject.Name));
        Assert.False(newHero.Transform.Find("Hidden")!.GameObject.ActiveSelf);

        var f = newHero.GetComponent<Fighter>()!;
        var original = hero.GetComponent<Fighter>()!;
        // Exact equality is intended, floats included: text that rounds a value would fail here.
        Assert.Equal((12, 1L << 40, 3.25f, 0.1, true, "Captain \"Q\" \\ of Brède\n\u0001", Stance.Charge), (f.level, f.gold, f.speed, f.precise, f.brave, f.title, f.stance));
        Assert.Equal((original.aim, original.home, original.weights, original.facing, original.tint, original.area),
            (f.aim, f.home, f.weights, f.facing, f.tint, f.area));
        Assert.Equal(new[] { 3, 1, 4, 1, 5 }, f.scores);
        Assert.Equal(new[] { "a", "b" }, f.names);
        Assert.Equal(new[] { Stance.Guard, Stance.Idle }, f.stances);
        Assert.Equal((40, 0.5f), (f.stats.hp, f.stats.regen));
        Assert.Equal(("potion", 3), (f.stats.inventory.items.Single().name, f.stats.inventory.items.Single().count));
        Assert.Equal("axe", f.stats.inventory.favourite!.name);
        Assert.Equal(41, f.stats.next!.hp);
        // Reading next.next as null shows that the nested chain ends where it was built to end,
        // after hp 41.
        Assert.Null(f.stats.next.next);
        Assert.Null(f.spare);
        Assert.Equal(2, f.loot.Length);
        Assert.Equal("gem", f.loot[0].name);
        Assert.Null(f.loot[1]);

        // References land on the loaded objects, never on the originals.
        var newRivalFighter = newRival.GetComponent<Fighter>()!;
        Assert.Same(newRivalFighter, f.rival);
        Assert.False(newRivalFighter.Enabled);
        Assert.Equal(2, newRivalFighter.level);
        Assert.Same(newHero.Transform.Find("Slot"), f.weaponSlot);
        Assert.Same(newRival, f.companion);
        Assert.Same(newProp.GetComponent<MeshRenderer>(), f.anyPart);
        Assert.Equal(new[] { newRival, newHero.Transform.Find("Slot")!.GameObject }, f.squad);

        // Shared assets come back as one instance each, wherever they are referred to.
        var renderer = newProp.GetComponent<MeshRenderer>()!;
        Assert.NotSame(original.material, f.material);
        Assert.Same(f.material, renderer.SharedMaterials[0]);
        Assert.Same(f.material, f.palette[0]);
        Assert.Same(f.material, f.palette[1]);
        Assert.Same(f.mesh, newProp.GetComponent<MeshFilter>()!.Mesh);
        Assert.Same(f.picture, f.material!.MainTexture);
        // Unlike the material, the shader is not copied: it resolves to the instance that
        // Shader.Find returns for its name.
        Assert.Same(Shader.Find("Unlit/Color"), f.material.Shader);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f), f.material.Color);
        Assert.Equal(0.3f, f.material.GetFloat("_Glossiness"));
        Assert.True(f.material.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Equal(new Vector2(2f, 3f), f.material.MainTextureScale);
        Assert.Equal(original.mesh!.Vertices, f.mesh!.Vertices);
        Assert.Equal(original.mesh.Triangles, f.mesh.Triangles);
        Assert.Equal(original.mesh.Bounds, f.mesh.Bounds);
        Assert.Equal(original.picture!.Pixels.ToArray(), f.picture!.Pixels.ToArray());
        Assert.Equal(FilterMode.Point, f.picture.FilterMode);

        // Private, protected, unmarked and uncarried members keep their constructor values.
        Assert.Equal((7, "constructor", 3), (f.Secret, f.Hidden, f.scratch));
        Assert.Null(f.callback);

        // Awake ran after every reference was in place.
        Assert.Contains("Hero:Awake rival=Rival slot=Slot", Fighter.Journal);
    }

    [Fact]
    public void Writing_a_loaded_scene_again_gives_the_same_text()
    {
        var (hero, rival, prop) = BuildArena();
        var first = new DocumentBuilder().AddScene(ScenePath, new[] { hero, rival, prop }).ToJson();
        var scene = LoadFromText(first);

        var second = new DocumentBuilder().AddScene(ScenePath, scene.Roots).ToJson();

        // Equal text covers ids, order and number formatting together, so something lost or
        // reordered on loading can surface even without an assertion of its own above.
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_scene_may_refer_to_a_prefab_of_its_document_and_gets_its_parked_template()
    {
        var template = new GameObject("Arrow");
        template.AddComponent<Pointer>();
        var holder = new GameObject("Quiver");
        holder.AddComponent<Pointer>().target = template;
        // Build hands over the document object directly, without the text step. The holder's
        // target must be written as a link to the prefab entry, since the template is not a root
        // of this scene.
        var document = new DocumentBuilder().AddPrefab("Arrow", template).AddScene(ScenePath, new[] { holder }).Build();
        // With both originals gone, the later searches by name can only find what the load
        // produced.
        EngineObject.DestroyImmediate(template);
        EngineObject.DestroyImmediate(holder);
        // Drops entries written while the objects were being built, so the exact comparison at the
        // end sees the load alone.
        Fighter.Journal.Clear();

        Engine.Scenes.Register(document.CreateSceneSource(ScenePath)!);
        SceneManager.LoadScene(ScenePath);
        Step();

        var quiver = GameObject.Find("Quiver")!;
        var arrowTemplate = quiver.GetComponent<Pointer>()!.target!;
        // The scene shares the document's template instead of making an instance. Find does not
        // see that template, and the journal shows no awake from it, only the quiver's.
        Assert.Same(document.GetPrefab("Arrow"), arrowTemplate);
        Assert.Null(GameObject.Find("Arrow"));
        Assert.Equal(new[] { "Quiver:Awake" }, Fighter.Journal);
    }
}
