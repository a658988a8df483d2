/*
 * Checks the registry behind Resources, where objects or factories are held by name. Loading a
 * factory's name the first time runs it, and later loads give the same object. A GameObject loaded
 * this way is a template: it stays asleep and out of searches until Prefabs.Instantiate clones it.
 * The other tests cover scene changes, failed loads, registering a whole document and the end of
 * an engine.
 */
namespace Brightmoor.Engine.Tests.Serialization;

public sealed class ResourcesTests : EngineTestBase
{
    public ResourcesTests() => Fighter.Journal = new List<string>();

    [Fact]
    public void A_prefab_made_by_a_factory_is_parked_until_cloned_and_made_once()
    {
        // Counts the runs of the factory, which must stay at one over several loads.
        var made = 0;
        Resources.Register("AlertPanel", () =>
        {
            made++;
            var panel = new GameObject("AlertPanel");
            // Adding a component normally wakes it at once; inside a factory run by Load it must
            // not, as the empty journal shows.
            panel.AddComponent<Fighter>().title = "Alert";
            new GameObject("Text").Transform.SetParent(panel.Transform, false);
            return panel;
        });

        var template = Resources.Load<GameObject>("AlertPanel")!;
        Step();

        Assert.Same(template, Resources.Load("AlertPanel"));
        Assert.Equal(1, made);
        Assert.Empty(Fighter.Journal);
        Assert.Null(GameObject.Find("AlertPanel"));
        // Asking for a component type gives the component on the template itself, not on a new
        // object.
        Assert.Same(template.GetComponent<Fighter>(), Resources.Load<Fighter>("AlertPanel"));

        var panel = Prefabs.Instantiate(template)!;

        Assert.Equal(new[] { "AlertPanel:Awake rival=none slot=none", "AlertPanel:OnEnable" }, Fighter.Journal);
        Assert.Equal("Alert", panel.GetComponent<Fighter>()!.title);
        Assert.Same(panel, GameObject.Find("AlertPanel"));
        Assert.NotNull(panel.Transform.Find("Text"));
    }

    [Fact]
    public void A_template_survives_scene_loads()
    {
        Resources.Register("blobShadow", () => new GameObject("blobShadow"));
        var template = Resources.Load<GameObject>("blobShadow")!;
        Engine.Scenes.Register(new DelegateSceneSource("Assets/scenes/Next.scene", _ => new GameObject("Floor")));

        SceneManager.LoadScene("Next");
        Step();

        Assert.False(template.IsDestroyed);
        Assert.Same(template, Resources.Load("blobShadow"));
    }

    /// <summary>
    /// The rows cover, in order, an unknown name, an asset of another type, a factory that throws,
    /// one that returns null, and a GameObject without the component asked for.
    /// </summary>
    public static TheoryData<string, Type, string> Misses => new()
    {
        { "Nowhere", typeof(EngineObject), "Resource 'Nowhere' is not registered" },
        { "Skin", typeof(Mesh), "Resource 'Skin' is a Material, not a Mesh" },
        { "Broken", typeof(EngineObject), "Making resource 'Broken'" },
        { "Empty", typeof(EngineObject), "Resource 'Empty' could not be made" },
        { "MyImageBank", typeof(Pointer), "Resource 'MyImageBank' is a GameObject, not a Pointer" },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_name_that_cannot_be_loaded_as_asked_is_logged_and_gives_null(string name, Type type, string logged)
    {
        // All four names are registered for every row, but a factory runs only when its own name
        // is loaded, so "Broken" does not disturb the others.
        Resources.Register("Skin", new Material(name: "Skin"));
        Resources.Register("Broken", () => throw new InvalidOperationException("no paint"));
        Resources.Register("Empty", () => null);
        Resources.Register("MyImageBank", () => new GameObject("MyImageBank"));

        Assert.Null(Resources.Load(name, type));
        Assert.True(LogLines.Contains(logged), string.Join("\n", LogLines.Lines));
    }

    [Fact]
    public void A_document_registers_its_assets_and_prefabs_by_name()
    {
        var mixer = new Material(name: "MasterAudioMixer");
        var source = new GameObject("AudioSource");
        source.AddComponent<Fighter>().material = mixer;
        // The mixer is an asset of the document and is also used by the prefab, so both ways must
        // lead to one loaded object.
        var document = SerializedDocument.Parse(new DocumentBuilder().AddAsset(mixer).AddPrefab("AudioSource", source).ToJson(), "resources")!;
        EngineObject.DestroyImmediate(source);

        Resources.RegisterDocument(document);

        var loadedMixer = Resources.Load<Material>("MasterAudioMixer")!;
        var player = Prefabs.Instantiate(Resources.Load<GameObject>("AudioSource"))!;
        Assert.Same(loadedMixer, player.GetComponent<Fighter>()!.material);
        Assert.NotSame(mixer, loadedMixer);
    }

    [Fact]
    public void Each_engine_has_its_own_registry()
    {
        Resources.Register("GenericButton", () => new GameObject("GenericButton"));
        // Resources is reached statically, so the first engine has to end before the next one's
        // registry can be examined.
        Engine.Dispose();

        using var next = new GameEngine();

        Assert.False(Resources.Contains("GenericButton"));
    }
}
