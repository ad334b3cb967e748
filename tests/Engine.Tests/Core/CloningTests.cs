/*
 * Checks what EngineObject.Instantiate does with each kind of field when it copies a template. The
 * tests fill a Holder on a template made by Template.Create, instantiate it, then compare the
 * copy's Holder with the source. References to objects within the template must point at their
 * counterparts in the copy, while outside objects and assets stay shared. Lists, arrays and
 * records must be separate instances, and names, tags, layers and local placement must carry over.
 */
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests.Core;

public class CloningTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own host,
    /// disposed when it ends.
    /// </summary>
    private readonly EngineHost _host = new(new EngineHostOptions { LogToConsole = false });
    public void Dispose() => _host.Dispose();

    private sealed class SharedMesh : Asset { }

    [Serializable]
    public sealed class Record
    {
        public int value;
        public Transform? target;
    }

    /// <summary>
    /// Test data for the cloner: its fields cover references, collections, a nested record, a
    /// struct, an opted-out field, a delegate and a private field.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public Transform? insideRef;
        public SceneObject? insideObject;
        public Holder? insidePeer;
        public Transform? outsideRef;
        public SharedMesh? asset;
        public List<int> numbers = new();
        public List<Transform> targets = new();
        public int[] array = Array.Empty<int>();
        public Record record = new();
        public Vector3 offset;
        [NotCloned] public int runtimeCounter = 7;
        public Action? callback;
        /// <summary>
        /// Private on purpose here: the value must reach the clone although only the property
        /// exposes it.
        /// </summary>
        private float _hidden;
        public float Hidden { get => _hidden; set => _hidden = value; }
    }

    [Fact]
    public void Inside_references_are_remapped_outside_ones_and_assets_are_shared()
    {
        var outside = new SceneObject("outside").transform;
        var mesh = new SharedMesh();
        var template = Template.Create("root");
        var child = new SceneObject("child", template.transform);
        var holder = template.AddComponent<Holder>();
        var peer = child.AddComponent<Holder>();
        holder.insideRef = child.transform;
        holder.insideObject = child;
        holder.insidePeer = peer;
        holder.outsideRef = outside;
        holder.asset = mesh;
        holder.targets.Add(child.transform);
        // The list mixes an inside and an outside target, so remapping has to be decided per
        // element and not for the list as a whole.
        holder.targets.Add(outside);
        holder.record = new Record { value = 5, target = child.transform };

        var copy = EngineObject.Instantiate(template)!;
        var h = copy.GetComponent<Holder>()!;
        // Found through the copy's own hierarchy, independently of the remapped fields it is
        // compared with.
        var copyChild = copy.transform.GetChild(0);

        Assert.NotSame(holder, h);
        Assert.Same(copyChild, h.insideRef);
        Assert.Same(copyChild.sceneObject, h.insideObject);
        Assert.Same(copyChild.GetComponent<Holder>(), h.insidePeer);
        Assert.Same(outside, h.outsideRef);
        Assert.Same(mesh, h.asset);
        Assert.Equal(new[] { copyChild, outside }, h.targets);
        Assert.NotSame(holder.record, h.record);
        Assert.Equal(5, h.record.value);
        // Remapping must also reach references nested inside a copied record, not just the
        // component's own fields.
        Assert.Same(copyChild, h.record.target);
    }

    [Fact]
    public void Lists_and_arrays_are_copied_deeply_and_plain_values_carried()
    {
        var template = Template.Create("root");
        var holder = template.AddComponent<Holder>();
        holder.numbers.AddRange(new[] { 1, 2, 3 });
        holder.array = new[] { 4, 5 };
        holder.offset = new Vector3(1, 2, 3);
        holder.Hidden = 2.5f;
        holder.enabled = false;

        var h = EngineObject.Instantiate(template)!.GetComponent<Holder>()!;
        // Changing the clone and then reading the source proves separation: a shared list would
        // now end in 9 and a shared array would start with 0.
        h.numbers.Add(9);
        h.array[0] = 0;

        Assert.Equal(new[] { 1, 2, 3 }, holder.numbers);
        Assert.Equal(4, holder.array[0]);
        Assert.Equal(new Vector3(1, 2, 3), h.offset);
        Assert.Equal(2.5f, h.Hidden);
        Assert.False(h.enabled);
    }

    [Fact]
    public void Not_cloned_fields_and_delegates_start_fresh()
    {
        var template = Template.Create("root");
        var holder = template.AddComponent<Holder>();
        holder.runtimeCounter = 99;
        holder.callback = () => { };
        var h = EngineObject.Instantiate(template)!.GetComponent<Holder>()!;
        // 7 comes from the field initializer, so a skipped field keeps its constructed value and
        // gets neither the source's 99 nor zero.
        Assert.Equal(7, h.runtimeCounter);
        Assert.Null(h.callback);
    }

    [Fact]
    public void Clone_keeps_names_tags_layers_activity_and_local_placement_under_its_parent()
    {
        var template = Template.Create("root");
        template.tag = "Chunks";
        template.layer = 8;
        template.transform.localPosition = new Vector3(1, 0, 0);
        var off = new SceneObject("off", template.transform);
        off.SetActive(false);
        var parent = new SceneObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);

        var copy = EngineObject.Instantiate(template, parent)!;
        Assert.Equal("root", copy.name);
        Assert.Equal("Chunks", copy.tag);
        Assert.Equal(8, copy.layer);
        // The copy is active although its template is not active in the hierarchy, as the last
        // assertion shows.
        Assert.True(copy.activeInHierarchy);
        Assert.False(copy.transform.GetChild(0).sceneObject.activeSelf);
        // The local position (1, 0, 0) is kept and the parent adds its own: 10 + 1 = 11.
        Assert.Equal(new Vector3(11, 0, 0), copy.transform.position);
        Assert.False(template.activeInHierarchy);
    }

    [Fact]
    public void Typed_instantiate_returns_the_matching_component_of_the_copy()
    {
        var template = Template.Create("root");
        var child = new SceneObject("child", template.transform);
        var holder = child.AddComponent<Holder>();
        var copy = EngineObject.Instantiate(holder)!;
        Assert.NotSame(holder, copy);
        // Passing a component returns a component; its name reads as that of the object it sits
        // on.
        Assert.Equal("child", copy.name);
    }
}
