/*
 * Feeds scene descriptions in JSON to SceneLoader and checks the objects that result, or the error
 * text when the data is wrong. Component types must be in ComponentRegistry before a load names
 * them, so tests register theirs first. The nested components supply fields to fill, links that
 * must be set and a count of Awake calls. Failing cases go through the Load helper, which names
 * its file test.json so that messages can be compared.
 */
using Runaway.Engine;

namespace Runaway.Engine.Tests;

public class SceneLoaderTests
{
    /// <summary>
    /// Offers one field of each kind to fill: an object link, a component link, a number and an
    /// array.
    /// </summary>
    public sealed class Linked : Component
    {
        public GameObject? m_goTarget;
        public UILabel? m_uiLabel;
        public int m_nIndex;
        public float[] m_arrValues = Array.Empty<float>();
    }

    /// <summary>
    /// Two links are required and one is marked Optional. The array starts with two empty slots,
    /// which count as unset until the data gives a list; an empty list is enough.
    /// </summary>
    public sealed class NeedsLinks : Component
    {
        public GameObject? m_goNeeded;
        public UILabel?[] m_uiLabels = new UILabel?[2];
        [Optional] public GameObject? m_goFoundLater;
    }

    [Theory]
    [InlineData("""{ "m_uiLabels": [] }""", "m_goNeeded")]
    [InlineData("""{ "m_goNeeded": "@A" }""", "m_uiLabels")]
    [InlineData("""{ "m_goNeeded": null, "m_uiLabels": [] }""", "m_goNeeded")]
    public void A_required_link_left_unset_fails_the_load_naming_file_object_and_field(string fields, string missing)
    {
        // Load registers Linked itself but not this type. Tests repeat such calls in one process,
        // so registering a type again has to be harmless.
        ComponentRegistry.Register<NeedsLinks>();
        // With two dollar signs, {{fields}} is replaced while single braces remain plain JSON.
        var e = Assert.Throws<SceneLoadException>(() => Load($$"""{ "objects": [ { "path": "A", "components": [ { "type": "NeedsLinks", "fields": {{fields}} } ] } ] }"""));
        Assert.Contains($"test.json: A#NeedsLinks: link '{missing}' is not set", e.Message);
    }

    [Fact]
    public void Optional_links_and_plain_fields_may_be_left_out()
    {
        ComponentRegistry.Register<NeedsLinks>();
        Load("""{ "objects": [ { "path": "A", "components": [ { "type": "NeedsLinks", "fields": { "m_goNeeded": "@A", "m_uiLabels": [] } } ] } ] }""");
        Assert.Equal(["m_goNeeded", "m_uiLabels"], SceneLoader.RequiredLinks(typeof(NeedsLinks)));
    }

    public sealed class WakesOnce : Component
    {
        /// <summary>
        /// Static because a failed load hands back no object to ask. The test sets it to zero
        /// before loading.
        /// </summary>
        public static int Woken { get; set; }
        public override void Awake() => Woken++;
    }

    [Fact]
    public void A_load_that_fails_reports_its_own_error_and_wakes_nothing()
    {
        ComponentRegistry.Register<WakesOnce>();
        WakesOnce.Woken = 0;
        // A is valid and comes before the broken B, so a count of zero shows that Awake waits
        // until the links of the whole load have been resolved.
        var e = Assert.Throws<SceneLoadException>(() => Load("""
        { "objects": [ { "path": "A", "components": [ { "type": "WakesOnce" } ] },
                       { "path": "B", "components": [ { "type": "Linked", "fields": { "m_goTarget": "@Nowhere" } } ] } ] }
        """));
        Assert.Contains("no object at 'Nowhere'", e.Message);
        Assert.Equal(0, WakesOnce.Woken);
    }

    /// <summary>
    /// The loader runs inside the TestWorld constructor and its exception comes out unwrapped,
    /// which is what lets callers expect SceneLoadException exactly. After a good load the world is
    /// disposed at once.
    /// </summary>
    static void Load(string json)
    {
        ComponentRegistry.Register<Linked>();
        using var w = new TestWorld(s => SceneLoader.Load(s, new[] { new SceneLoader.SceneFile("test.json", json) }));
    }

    [Fact]
    public void Objects_fields_and_links_are_built_from_data()
    {
        ComponentRegistry.Register<Linked>();
        // Root links to Root/Label, which is defined after it: links may point forward, although a
        // parent must come before its children.
        using var w = new TestWorld(s => SceneLoader.Load(s, new[] { new SceneLoader.SceneFile("test.json", """
        { "objects": [
          { "path": "Root", "components": [ { "type": "Linked", "fields": { "m_goTarget": "@Root/Label", "m_uiLabel": "@Root/Label", "m_nIndex": 10, "m_arrValues": [1.5, 2] } } ] },
          { "path": "Root/Label", "tag": "UIMain", "active": false, "position": [1, 2, 3],
            "components": [ { "type": "UILabel", "fields": { "text": "Hello", "fontSize": 40, "alignment": "Left", "color": "#ff8000" } } ] }
        ] }
        """) }));
        var root = w.Scene.Find("Root")!.GetComponent<Linked>()!;
        // An object's name is the last part of its path.
        Assert.Equal("Label", root.m_goTarget!.name);
        Assert.Equal("Hello", root.m_uiLabel!.text);
        Assert.Equal(TextAlign.Left, root.m_uiLabel.alignment);
        Assert.Equal(10, root.m_nIndex);
        Assert.Equal(new[] { 1.5f, 2f }, root.m_arrValues);
        // Being inactive does not keep an object from being the target of a link.
        Assert.False(root.m_goTarget.activeSelf);
        Assert.Equal("UIMain", root.m_goTarget.tag);
    }

    [Fact]
    public void A_sound_clip_is_linked_by_its_registered_name()
    {
        // Registered clips outlive the test, so the name is one that no other clip is likely to
        // have.
        var clip = new AudioClip("loader_test_beep", 8000, 1, new short[] { 0, 100, 0 });
        Resources.RegisterClip(clip);
        using var w = new TestWorld(s => SceneLoader.Load(s, new[] { new SceneLoader.SceneFile("test.json", """
        { "objects": [ { "path": "Src", "components": [ { "type": "AudioSource", "fields": { "clip": "loader_test_beep", "loop": true } } ] } ] }
        """) }));
        var src = w.Scene.Find("Src")!.GetComponent<AudioSource>()!;
        // The component must hold the registered clip itself, not a copy.
        Assert.Same(clip, src.clip);
        Assert.True(src.loop);
        var e = Assert.Throws<SceneLoadException>(() => Load("""{ "objects": [ { "path": "A", "components": [ { "type": "AudioSource", "fields": { "clip": "no_such_clip" } } ] } ] }"""));
        Assert.Contains("test.json: A#AudioSource: field 'clip': no sound clip named 'no_such_clip'", e.Message);
    }

    [Theory]
    [InlineData("""{ "objects": [ { "path": "A", "components": [ { "type": "NoSuchThing" } ] } ] }""", "test.json: A: unknown component type 'NoSuchThing'")]
    [InlineData("""{ "objects": [ { "path": "A", "components": [ { "type": "Linked", "fields": { "m_nNope": 1 } } ] } ] }""", "no field 'm_nNope' on Linked")]
    [InlineData("""{ "objects": [ { "path": "A", "components": [ { "type": "Linked", "fields": { "m_goTarget": "@B" } } ] } ] }""", "test.json: A#Linked: field 'm_goTarget': no object at 'B'")]
    [InlineData("""{ "objects": [ { "path": "A", "components": [ { "type": "Linked", "fields": { "m_uiLabel": "@A" } } ] } ] }""", "'A' has no UILabel")]
    [InlineData("""{ "objects": [ { "path": "A/B" } ] }""", "test.json: A/B: parent 'A' is not defined before it")]
    [InlineData("""{ "objects": [ { "path": "A", "components": [ { "type": "Linked", "fields": { "m_nIndex": "ten" } } ] } ] }""", "field 'm_nIndex'")]
    public void Wrong_data_fails_naming_the_file_the_object_and_the_field(string json, string expected)
    {
        // Contains is used because some rows give just the part of the message that matters to
        // them.
        var e = Assert.Throws<SceneLoadException>(() => Load(json));
        Assert.Contains(expected, e.Message);
    }
}
