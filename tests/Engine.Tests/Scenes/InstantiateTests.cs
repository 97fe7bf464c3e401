using Gravemarch.Engine;
using Gravemarch.Engine.Tests.Content;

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

        var copy = EngineObject.Instantiate(a, new System.Numerics.Vector2(10, 0));
        var copyChild = copy.Transform.Find("child")!.SceneObject.GetComponent<Part>()!;
        Assert.NotSame(a, copy);
        Assert.Same(copyChild, copy.buddy);
        Assert.Same(outside.SceneObject, copy.other);
        Assert.Equal([copyChild, outside], copy.friends);
        Assert.NotSame(a.friends, copy.friends);
        Assert.Equal(4, copy.count);
        Assert.Equal(new System.Numerics.Vector2(11, 2), copyChild.Transform.Position);
        copy.onFire.Invoke();
        Assert.Equal((1, 0), (copyChild.fired, b.fired));
    }
}
