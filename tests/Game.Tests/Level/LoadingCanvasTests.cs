/*
 * Checks that a scene change goes through a loading canvas, made at the first change and kept for
 * the next, and that scenes still change when the canvas cannot be made. The change takes several
 * frames, so the tests ask for a scene and then step the headless host. The controller's output
 * and events are static, so the constructor sets the output anew for each test, after the host
 * field has been made.
 */
using Gravemarch.Engine;
using Gravemarch.Level;

namespace Gravemarch.Game.Tests.Level;

public sealed class LoadingCanvasTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly StringWriter output = new();

    public LoadingCanvasTests()
    {
        LoadingCanvasController.Output = output;
        // The scenes are empty, since only their names and the moment of the change matter here.
        SceneManager.Register("One", _ => { });
        SceneManager.Register("Two", _ => { });
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_first_change_makes_the_canvas_and_later_changes_reuse_it()
    {
        var changes = new List<string>();
        LoadingCanvasController.OnSceneChange += changes.Add;

        LoadingCanvasController.LoadScene("One");
        var canvas = SceneObject.FindObjectOfType<LoadingCanvasController>()!;
        Assert.True(canvas.IsShowing);
        // After 0.05 s the canvas is up but the old scene is still active; by 0.15 s the change is
        // over and the canvas hidden.
        host.RunFor(0.05f);
        Assert.NotEqual("One", SceneManager.GetActiveScene().Name);
        host.RunFor(0.1f);
        Assert.Equal("One", SceneManager.GetActiveScene().Name);
        Assert.False(canvas.IsShowing);

        LoadingCanvasController.LoadScene("Two");
        host.RunFor(0.2f);
        Assert.Equal("Two", SceneManager.GetActiveScene().Name);
        // The same object is found after another scene has loaded, so the canvas must outlive the
        // scene it was made in.
        Assert.Same(canvas, SceneObject.FindObjectOfType<LoadingCanvasController>());
        Assert.Single(SceneObject.FindObjectsOfType<LoadingCanvasController>());
        Assert.Equal(["One", "Two"], changes);
        // The controller writes one line for each change; the replacement evens out Windows line
        // endings.
        Assert.Equal("One\nTwo\n", output.ToString().Replace("\r\n", "\n"));
    }

    [Fact]
    public void Without_the_canvas_template_the_scene_still_changes()
    {
        // The class's host gives way to one with other content. Dispose runs on it again after the
        // test, so it has to bear a second call.
        host.Dispose();
        var empty = Path.Combine(Path.GetTempPath(), "gravemarch-empty-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(empty, "Settings"));
        // The layers are the only content copied, so the host has its settings but finds no canvas
        // template.
        File.Copy(Path.Combine(Engine.Content.ContentRoot.Find(), "Settings", "Layers.json"), Path.Combine(empty, "Settings", "Layers.json"));
        try
        {
            using var bare = new HeadlessHost(RuntimeOptions.ForDirectory(empty, contentRoot: empty));
            SceneManager.Register("One", _ => { });
            using var log = Log.Capture();
            LoadingCanvasController.LoadScene("One");
            // One step is enough, as there is no canvas to show first.
            bare.Step();
            Assert.Equal("One", SceneManager.GetActiveScene().Name);
            Assert.Null(SceneObject.FindObjectOfType<LoadingCanvasController>());
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }
}
