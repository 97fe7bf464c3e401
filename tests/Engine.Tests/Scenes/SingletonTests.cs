/*
 * Checks how Singleton finds, creates and gives up its instance, together with the exact text it
 * logs each time. Each test reads Manager.instance in a run prepared differently: empty, with one
 * or two managers placed, or after the instance was destroyed.
 */
using Gravemarch.Engine;

namespace Gravemarch.Engine.Tests.Scenes;

public sealed class SingletonTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    public sealed class Manager : Singleton<Manager>
    {
    }

    /// <summary>
    /// Manager is a nested type, so its full name holds a "+" before the last part; the log texts
    /// use it in that form.
    /// </summary>
    private static string FullName => typeof(Manager).FullName!;

    [Fact]
    public void First_use_creates_one_surviving_object_and_later_uses_are_silent()
    {
        using var log = Log.Capture();
        var m = Manager.instance!;
        Assert.Equal("(singleton) " + FullName, m.SceneObject.Name);
        Assert.Equal([$"[Singleton] An instance of {FullName} is needed in the scene, so '(singleton) {FullName} (SceneObject)' was created with DontDestroyOnLoad."],
            log.Messages);
        Assert.Same(m, Manager.instance);
        // The log still has one line after the second use, so finding the known instance logs
        // nothing.
        Assert.Single(log.Lines);
        Assert.Equal("DontDestroyOnLoad", m.SceneObject.Scene!.Name);
    }

    [Fact]
    public void A_manager_in_the_scene_is_used_and_two_are_an_error()
    {
        using var log = Log.Capture();
        var placed = new SceneObject("Placed").AddComponent<Manager>();
        Assert.Same(placed, Manager.instance);
        Assert.Equal(["[Singleton] Using instance already created: Placed"], log.Messages);

        // Ends the first run and starts another, so that neither the placed manager nor the
        // remembered instance counts below. The class's Dispose will call this a second time,
        // which the host has to tolerate.
        host.Dispose();
        using var again = new HeadlessHost();
        log.Clear();
        new SceneObject("One").AddComponent<Manager>();
        new SceneObject("Two").AddComponent<Manager>();
        // Two managers are reported as an error, yet the caller still gets an instance.
        Assert.NotNull(Manager.instance);
        Assert.Equal(["[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it."], log.Messages);
    }

    [Fact]
    public void After_destruction_none_is_found_or_created_again()
    {
        var m = Manager.instance!;
        EngineObject.Destroy(m.SceneObject);
        host.Step();
        // A usable manager is present again, and null is still expected: once the instance has
        // been destroyed, the run neither searches nor creates.
        new SceneObject("Fresh").AddComponent<Manager>();
        using var log = Log.Capture();
        Assert.Null(Manager.instance);
        Assert.Equal([$"[Singleton] Instance '{FullName}' already destroyed on application quit. Won't create again - returning null."], log.Messages);
    }
}
