/*
 * Checks what a copy made by Object.Instantiate takes over from its template, what it shares and
 * what it leaves behind. The first test fills a Holder with fields of many kinds, copies its
 * object and compares the two; the others cover placement under a parent and templates that are
 * inactive. References to something inside the copied hierarchy must lead to its copy, while those
 * that point outside keep their target.
 */
namespace Jingluo.Engine.Tests.Core;

public class InstantiateTests
{
    [Serializable]
    public class Entry
    {
        public string label = "";
        public Transform? where;
    }

    public class Holder : Behaviour
    {
        public GameObject? inside;
        public GameObject? outside;
        public List<Transform> parts = new();
        public Recorder[] recorders = Array.Empty<Recorder>();
        public Entry entry = new();
        public Vector3 offset;
        /// <summary>
        /// Private but marked for serialization, so a copy carries it. The unmarked notSaved below
        /// falls back to 0, and transientValue does too, although it is public, because of its
        /// NonSerialized attribute.
        /// </summary>
        [SerializeField] int secret;
        int notSaved;
        [NonSerialized] public int transientValue;
        public EventList onFire = new();
        public int SeenInAwake = -1;

        public void Set(int s, int n) { secret = s; notSaved = n; }
        public (int secret, int notSaved) Get() => (secret, notSaved);
        protected override void Awake() => SeenInAwake = secret;
        /// <summary>
        /// Writes the instance id, which tells whether the template or its copy received the call.
        /// </summary>
        public void Fire() => Journal.Write("fired " + GetInstanceID());
    }

    [Fact]
    public void Copy_remaps_references_inside_the_hierarchy_and_keeps_the_rest()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        child.transform.localPosition = new Vector3(1, 2, 3);
        var rec = child.AddComponent<Recorder>();
        var h = root.AddComponent<Holder>();
        h.inside = child;
        h.outside = outside;
        // One entry inside the hierarchy and one outside, so a single list shows both treatments:
        // the first must be remapped, the second kept.
        h.parts.Add(child.transform);
        h.parts.Add(outside.transform);
        h.recorders = new[] { rec };
        h.entry = new Entry { label = "e", where = child.transform };
        h.offset = new Vector3(4, 5, 6);
        h.Set(42, 9);
        h.transientValue = 5;
        h.onFire.AddPersistentListener(h, nameof(Holder.Fire));
        h.onFire.AddListener(() => Journal.Write("runtime"));

        var copy = Object.Instantiate(root);
        var ch = copy.GetComponent<Holder>()!;
        var copiedChild = copy.transform.GetChild(0).gameObject;

        Assert.Equal("root(Clone)", copy.name);
        Assert.Equal("child", copiedChild.name);
        Assert.Same(copiedChild, ch.inside);
        Assert.Same(outside, ch.outside);
        Assert.Equal(new[] { copiedChild.transform, outside.transform }, ch.parts);
        Assert.NotSame(h.parts, ch.parts);
        Assert.Same(copiedChild.GetComponent<Recorder>(), ch.recorders[0]);
        Assert.NotSame(h.entry, ch.entry);
        Assert.Equal("e", ch.entry.label);
        Assert.Same(copiedChild.transform, ch.entry.where);
        Assert.Equal(new Vector3(4, 5, 6), ch.offset);
        Assert.Equal((42, 0), ch.Get());
        Assert.Equal(0, ch.transientValue);
        // The template's own Awake ran before Set and saw 0. Reading 42 here means the copy's
        // fields were filled in before its Awake ran.
        Assert.Equal(42, ch.SeenInAwake);
        Assert.Equal(new Vector3(1, 2, 3), copiedChild.transform.localPosition);

        Journal.Of.Clear();
        ch.onFire.Invoke();
        // The persistent listener was registered with h as its target, yet the copy's id is
        // written, so the target was remapped too. The missing "runtime" shows that listeners from
        // AddListener are not copied.
        Assert.Equal("fired " + ch.GetInstanceID(), Journal.Of.Joined);
        Assert.Equal(1, ch.onFire.GetPersistentEventCount());
    }

    [Fact]
    public void Copy_under_a_parent_keeps_local_placement_unless_world_position_stays()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var template = new GameObject("t");
        template.transform.position = new Vector3(1, 0, 0);

        // Keeping the local position of 1 under a parent at 10 gives a world position of 11. With
        // worldPositionStays the copy remains at 1, which makes its local position -9.
        var local = Object.Instantiate(template, parent.transform);
        var world = Object.Instantiate(template, parent.transform, worldPositionStays: true);

        Assert.Same(parent.transform, local.transform.parent);
        Assert.Equal(new Vector3(11, 0, 0), local.transform.position);
        Assert.Equal(new Vector3(1, 0, 0), world.transform.position);
    }

    [Fact]
    public void Copy_of_an_inactive_template_stays_asleep_and_copying_a_component_returns_its_copy()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("t");
        // Has to come before AddComponent, or the template's recorder would wake at once and write
        // to the journal.
        template.SetActive(false);
        var rec = template.AddComponent<Recorder>();

        // Passing a component copies the whole object it sits on, and the result is the matching
        // component of that copy.
        var copy = Object.Instantiate(rec);

        Assert.NotSame(rec, copy);
        Assert.False(copy.gameObject.activeSelf);
        Assert.Empty(Journal.Of.lines);
        copy.gameObject.SetActive(true);
        Assert.Equal("t(Clone).Awake t(Clone).OnEnable", Journal.Of.Joined);
    }
}
