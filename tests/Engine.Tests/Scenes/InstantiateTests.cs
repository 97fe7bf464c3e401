/*
 * Checks that EngineObject.Instantiate copies a whole object tree: references that point into the
 * tree lead to the copies, those that point out of it stay, and lists and plain objects are made
 * anew. The first test covers this with Part components, an event and a new position. The second
 * repeats one copy often enough to cross from the reflection copier to the compiled one and
 * expects equal results from both.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Tests.Content;
using Copier = Gravemarch.Engine.Content.ObjectCopier;

namespace Gravemarch.Engine.Tests.Scenes;

public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Copy_remaps_references_inside_the_tree_and_keeps_those_outside()
    {
        var outside = new SceneObject("outside").AddComponent<Part>();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new(1, 2);
        var a = root.AddComponent<Part>();
        var b = child.AddComponent<Part>();
        a.buddy = b;
        a.other = outside.SceneObject;
        a.friends = [b, outside];
        a.onFire.Add(b, nameof(Part.Fire));
        a.count = 4;

        // Given a component, Instantiate copies its object with all children and returns the
        // matching component of the copy. The child keeps its local (1, 2), so with the root at
        // (10, 0) it stands at (11, 2).
        var copy = EngineObject.Instantiate(a, new System.Numerics.Vector2(10, 0));
        var copyChild = copy.Transform.Find("child")!.SceneObject.GetComponent<Part>()!;
        Assert.NotSame(a, copy);
        Assert.Same(copyChild, copy.buddy);
        Assert.Same(outside.SceneObject, copy.other);
        Assert.Equal([copyChild, outside], copy.friends);
        Assert.NotSame(a.friends, copy.friends);
        Assert.Equal(4, copy.count);
        Assert.Equal(new System.Numerics.Vector2(11, 2), copyChild.Transform.Position);
        // The listener was added with b as its target. One call on the copied child and none on b
        // shows that targets inside events are remapped too.
        copy.onFire.Invoke();
        Assert.Equal((1, 0), (copyChild.fired, b.fired));
    }

    // Used by this test alone, so it counts every copy made of the type: the first copies go through
    // reflection, later ones through the compiled copier, and both must give the same copy.
    private sealed class Carried : Component
    {
        /// <summary>
        /// The fields cover the kinds a copier must treat differently: values, text, references to
        /// components and objects, a list of references, a plain object, and a private field marked
        /// for serialization.
        /// </summary>
        public int count;
        public Vector2 at;
        public string label = "";
        public Carried? buddy;
        public SceneObject? other;
        public List<Carried> friends = new();
        public Segment span = new();

        [SerializeField]
        private int hidden;

        /// <summary>
        /// Lets the test set and read the private field, which would otherwise go unchecked.
        /// </summary>
        public int Hidden { get => hidden; set => hidden = value; }
    }

    [Fact]
    public void Copies_made_before_and_after_the_copier_is_compiled_are_alike()
    {
        var outside = new SceneObject("outside").AddComponent<Carried>();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var a = root.AddComponent<Carried>();
        var b = child.AddComponent<Carried>();
        (a.count, a.at, a.label, a.Hidden) = (4, new Vector2(1.5f, -2f), "grave", 7);
        a.buddy = b;
        a.other = outside.SceneObject;
        a.friends = [b, outside];
        a.span = new Segment { from = new Vector2(1, 2), to = new Vector2(3, 4) };

        // One pass makes two Carried copies, so 2 * i have been made when pass i begins, and the
        // type counts as compiled once that exceeds the limit. With a limit of 4, say, pass 2
        // begins at exactly 4 copies and is not yet compiled, while pass 3 begins at 6 and is.
        // Running to twice the limit leaves many passes on either side.
        for (var i = 0; i < 2 * Copier.COPIES_BEFORE_COMPILING; i++)
        {
            // Each copy copies both Carried components of the tree.
            Assert.Equal(2 * i > Copier.COPIES_BEFORE_COMPILING, Copier.IsCompiled(typeof(Carried)));
            var copy = EngineObject.Instantiate(a);
            var copyChild = copy.Transform.Find("child")!.SceneObject.GetComponent<Carried>()!;
            Assert.Equal((4, new Vector2(1.5f, -2f), "grave", 7), (copy.count, copy.at, copy.label, copy.Hidden));
            Assert.Same(copyChild, copy.buddy);
            Assert.Same(outside.SceneObject, copy.other);
            Assert.Equal([copyChild, outside], copy.friends);
            Assert.NotSame(a.friends, copy.friends);
            // The plain object must be a new one with equal contents; sharing it would let a
            // change to one component show in the other.
            Assert.NotSame(a.span, copy.span);
            Assert.Equal((a.span.from, a.span.to), (copy.span.from, copy.span.to));
        }
        Assert.True(Copier.IsCompiled(typeof(Carried)));
    }
}
