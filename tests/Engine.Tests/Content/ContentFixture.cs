/*
 * Gives a test its own content root under the temp folder and a running HeadlessHost on it. Tests
 * call Write to add files, then load or check them through Host. Disposing ends the run and
 * removes the folder with everything written to it.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.Tests.Content;

/// <summary>A throw-away content folder (with the real layer settings) and a host that reads it.</summary>
public sealed class ContentFixture : IDisposable
{
    /// <summary>The test components and behaviours the fixtures' content names.</summary>
    public static readonly Type[] TestTypes = [typeof(Part), typeof(Animation.SpriteProbe), typeof(Animation.MarkerProbe), typeof(Animation.EnterRecorder)];

    /// <summary>
    /// The folder and the layer settings are put in place before the host is created on them. A
    /// frame lasts 1/60 s unless the caller asks otherwise.
    /// </summary>
    public ContentFixture(float frameTime = 1f / 60f)
    {
        Root = Path.Combine(Path.GetTempPath(), "gm-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Settings"));
        File.Copy(Path.Combine(ContentRoot.Find(), "Settings", "Layers.json"), Path.Combine(Root, "Settings", "Layers.json"));
        var data = Path.Combine(Root, "data");
        Host = new HeadlessHost(new RuntimeOptions { ContentRoot = Root, DataDirectory = data, ConfigDirectory = data, Seed = 0, Types = TestTypes }, frameTime);
    }

    public string Root { get; }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Creates missing parent folders and replaces a file that already exists.
    /// </summary>
    public void Write(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// The host goes first because its data folder lies inside Root.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
