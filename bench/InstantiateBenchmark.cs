using BenchmarkDotNet.Attributes;
using Gravemarch.Engine;

namespace Gravemarch.Bench;

/// <summary>Instantiating a 50-object template (a zombie with ragdoll parts is about this size).</summary>
[MemoryDiagnoser]
public class InstantiateBenchmark
{
    private HeadlessHost host = null!;
    private SceneObject template = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        template = new SceneObject("template");
        var parent = template;
        for (var i = 1; i < 50; i++)
        {
            var child = new SceneObject("part" + i);
            child.Transform.SetParent(i % 5 == 0 ? template.Transform : parent.Transform);
            var link = child.AddComponent<Link>();
            link.target = parent;
            link.weight = i;
            parent = child;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public SceneObject Instantiate50()
    {
        var copy = EngineObject.Instantiate(template);
        EngineObject.Destroy(copy);
        host.Step();
        return copy;
    }

    /// <summary>
    /// The same 50 objects made one by one in code, in the scene, destroyed the same way: what the
    /// objects themselves take, the floor for <see cref="Instantiate50"/>.
    /// </summary>
    [Benchmark]
    public SceneObject Build50()
    {
        var root = new SceneObject("template");
        var parent = root;
        for (var i = 1; i < 50; i++)
        {
            var child = new SceneObject("part");
            child.Transform.SetParent(i % 5 == 0 ? root.Transform : parent.Transform);
            var link = child.AddComponent<Link>();
            link.target = parent;
            link.weight = i;
            parent = child;
        }
        EngineObject.Destroy(root);
        host.Step();
        return root;
    }

    public sealed class Link : Component
    {
        public SceneObject? target;
        public float weight;
        public string label = "limb";
    }
}
