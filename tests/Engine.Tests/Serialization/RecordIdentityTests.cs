/*
 * Checks that plain objects held in component fields come back from a document as their own
 * derived type, and that one object held in several places comes back as one. Effect, Burn and
 * Chill form a chain of types, and the component Caster holds them through fields of the base
 * types, a list and an array. LoadThroughText sends live objects through JSON text and an
 * additively loaded scene, and the Caster method then picks a component by its object's name. The
 * last test writes its JSON by hand, to use marks the reader cannot follow.
 */
namespace Brightmoor.Engine.Tests.Serialization;

public class Effect
{
    public float strength;
    /// <summary>
    /// Can lead back to the record itself, so reading has to close the loop by reference.
    /// </summary>
    public Effect? then;
}

public class Burn : Effect
{
    public float perSecond;
}

public sealed class Chill : Burn
{
    public string? colour;
}

public sealed class Caster : Behaviour
{
    public Effect? main;
    public Effect? backup;
    /// <summary>
    /// Declared as Burn, so it can share an object with main, whose declared type is Effect.
    /// </summary>
    public Burn? burn;
    public List<Effect> queue = new();
    public Effect[] slots = Array.Empty<Effect>();
}

/// <summary>Records that come back as what they were: their own derived type, and one object where two fields held one.</summary>
public sealed class RecordIdentityTests : EngineTestBase
{
    private const string ScenePath = "Assets/scenes/Spells.scene";

    /// <summary>
    /// Writes all roots into one document, so a record shared between two of them can still be
    /// linked. The originals are destroyed before the scene is loaded, and the step comes before
    /// the scene is looked up.
    /// </summary>
    private Scene LoadThroughText(params GameObject[] roots)
    {
        var json = new DocumentBuilder().AddScene(ScenePath, roots).ToJson();
        foreach (var root in roots)
        {
            EngineObject.DestroyImmediate(root);
        }
        Engine.Scenes.Register(SerializedDocument.Parse(json, "spells.json")!.CreateSceneSource(ScenePath)!);
        SceneManager.LoadScene(ScenePath, LoadSceneMode.Additive);
        Step();
        return SceneManager.GetSceneByPath(ScenePath)!;
    }

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a bad load fails here.
    /// </summary>
    private static Caster Caster(Scene scene, string name) => scene.Roots.Single(r => r.Name == name).GetComponent<Caster>()!;

    [Fact]
    public void A_record_of_a_derived_type_keeps_its_type_and_its_own_fields_in_a_field_a_list_and_an_array()
    {
        var mage = new GameObject("Mage").AddComponent<Caster>();
        mage.main = new Chill { strength = 2f, perSecond = 0.5f, colour = "frost" };
        mage.burn = new Chill { strength = 3f, colour = "pale" };
        // The list mixes a derived record, a base record and an empty place, and each must keep
        // its position.
        mage.queue = new List<Effect> { new Burn { strength = 1f, perSecond = 4f }, new Effect { strength = 7f }, null! };
        mage.slots = new Effect[] { new Effect { strength = 8f, then = new Burn { perSecond = 9f } } };

        var read = Caster(LoadThroughText(mage.GameObject), "Mage");

        Assert.DoesNotContain(LogLines.Lines, line => line.Contains("WARN") || line.Contains("ERROR"));
        // IsType accepts only the exact type, so a record read back as plain Effect or Burn would
        // fail.
        var chill = Assert.IsType<Chill>(read.main);
        Assert.Equal((2f, 0.5f, "frost"), (chill.strength, chill.perSecond, chill.colour));
        Assert.Equal("pale", Assert.IsType<Chill>(read.burn).colour);
        Assert.Equal(4f, Assert.IsType<Burn>(read.queue[0]).perSecond);
        Assert.Equal(7f, Assert.IsType<Effect>(read.queue[1]).strength);
        Assert.Null(read.queue[2]);
        Assert.Equal(9f, Assert.IsType<Burn>(Assert.IsType<Effect>(read.slots[0]).then).perSecond);
    }

    [Fact]
    public void One_record_held_by_two_fields_of_a_scene_reads_back_as_one_object_and_a_record_holding_itself_holds_itself()
    {
        // Held by main, by the first queue entry and by the burn field of another root object, so
        // the link crosses fields, components and roots.
        var shared = new Burn { strength = 5f, perSecond = 1f };
        var loop = new Effect { strength = 6f };
        loop.then = loop;
        var mage = new GameObject("Mage").AddComponent<Caster>();
        mage.main = shared;
        mage.queue = new List<Effect> { shared, loop };
        var apprentice = new GameObject("Apprentice").AddComponent<Caster>();
        apprentice.burn = shared;
        // Has the same values as shared but is another object, so records joined by value instead
        // of by identity would show.
        apprentice.backup = new Burn { strength = 5f, perSecond = 1f };

        var scene = LoadThroughText(mage.GameObject, apprentice.GameObject);
        var readMage = Caster(scene, "Mage");
        var readApprentice = Caster(scene, "Apprentice");

        Assert.DoesNotContain(LogLines.Lines, line => line.Contains("WARN") || line.Contains("ERROR"));
        Assert.NotSame(shared, readMage.main);
        Assert.Same(readMage.main, readMage.queue[0]);
        Assert.Same(readMage.main, readApprentice.burn);
        Assert.Equal(5f, readMage.main!.strength);
        // Equal values in two objects stay two objects.
        Assert.NotSame(readApprentice.burn, readApprentice.backup);
        Assert.Same(readMage.queue[1], readMage.queue[1].then);

        // A clone goes through the same serializer: its fields share one new record among themselves.
        var clone = Prefabs.Instantiate(readMage.GameObject)!.GetComponent<Caster>()!;
        Assert.Same(clone.main, clone.queue[0]);
        Assert.NotSame(readMage.main, clone.main);
        Assert.Equal(1f, Assert.IsType<Burn>(clone.main).perSecond);
    }

    /// <summary>
    /// The first two marks name no usable type, so main is read as its declared type Effect. The
    /// third refers to record 41, which has not been read, so main stays null.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "No.Such.Type, Nowhere", "strength": 3 }""", "not known", typeof(Effect))]
    [InlineData("""{ "$type": "System.String, System.Private.CoreLib", "strength": 3 }""", "not a Effect record", typeof(Effect))]
    [InlineData("""{ "$ref": 41 }""", "was not read before it", null)]
    public void A_record_mark_that_cannot_be_followed_is_logged_and_the_rest_still_loads(string record, string problem, Type? readAs)
    {
        var json = $$"""
            { "format": "brightmoor-document", "version": 1, "scenes": [ { "path": "{{ScenePath}}", "roots": [
              { "id": 1, "name": "Mage", "components": [ { "id": 2, "type": "{{TypeNames.Of(typeof(Caster))}}",
                "data": { "main": {{record}}, "backup": { "strength": 4 } } } ] } ] } ] }
            """;
        Engine.Scenes.Register(SerializedDocument.Parse(json, "odd.json")!.CreateSceneSource(ScenePath)!);
        SceneManager.LoadScene(ScenePath, LoadSceneMode.Additive);
        Step();

        var read = Caster(SceneManager.GetSceneByPath(ScenePath)!, "Mage");
        // The log line must name the field as well as the problem.
        Assert.Contains(LogLines.Lines, line => line.Contains("main") && line.Contains(problem));
        Assert.Equal(readAs, read.main?.GetType());
        // The field after the bad record still gets its value.
        Assert.Equal(4f, read.backup!.strength);
    }
}
