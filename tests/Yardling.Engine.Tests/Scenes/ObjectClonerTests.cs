/*
 * Checks what GameObject.Instantiate makes of a component's fields and of an inactive object. Row
 * carries a reference into its own object tree, one to an outside object, a list and a plain class
 * instance. The first kind must point into the copy, the second stay as it is, and the last two be
 * duplicated.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Scenes;

[Collection(TestCollections.EngineState)]
public sealed class ObjectClonerTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(ObjectClonerTests).Assembly);

    public void Dispose() => harness.Dispose();

    [Fact]
    public void A_copy_points_into_itself_and_keeps_outside_references()
    {
        var outside = new GameObject("outside");
        var list = new GameObject("list");
        var row = new GameObject("row");
        row.Transform.SetParent(list.Transform);
        row.Transform.LocalPosition = new Vector3(0, -40, 0);
        var label = new GameObject("label");
        label.Transform.SetParent(row.Transform);
        var original = row.AddComponent<Row>();
        original.label = label.Transform;
        original.owner = outside;
        original.steps = [1, 2];
        original.style = new RowStyle { height = 40, tint = Color.Red };
        // Switched off so that a copy which simply started out enabled would be caught.
        original.Enabled = false;

        var copy = GameObject.Instantiate(row, list.Transform);
        var copied = copy.GetComponent<Row>()!;

        // The original row and its copy: the second argument made the list the copy's parent.
        Assert.Equal(2, list.Transform.ChildCount);
        Assert.Equal(new Vector3(0, -40, 0), copy.Transform.LocalPosition);
        Assert.Same(copy.Transform.Find("label"), copied.label);
        Assert.Same(outside, copied.owner);
        Assert.Equal([1, 2], copied.steps);
        // Equal content is not enough, since a shared list would let a change to the copy reach
        // the original.
        Assert.NotSame(original.steps, copied.steps);
        Assert.Equal(40, copied.style!.height);
        Assert.NotSame(original.style, copied.style);
        Assert.False(copied.Enabled);
    }

    [Fact]
    public void A_copy_of_an_inactive_template_row_stays_inactive_until_shown()
    {
        var template = new GameObject("template");
        template.SetActive(false);
        // The template never wakes, so its awoken stays false, and a true on the copy can only
        // come from the copy's own Awake.
        template.AddComponent<Row>();

        var copy = GameObject.Instantiate(template);
        Assert.False(copy.ActiveSelf);
        Assert.False(copy.GetComponent<Row>()!.awoken);

        copy.SetActive(true);
        Assert.True(copy.GetComponent<Row>()!.awoken);
    }

    /// <summary>
    /// A class and not a struct, so that a copy sharing the original's instance can be told from
    /// one with its own.
    /// </summary>
    public sealed class RowStyle
    {
        public int height;
        public Color tint;
    }

    public sealed class Row : Behaviour
    {
        public Transform? label;
        public GameObject? owner;
        public List<int> steps = [];
        public RowStyle? style;
        public bool awoken;

        protected internal override void Awake() => awoken = true;
    }
}
