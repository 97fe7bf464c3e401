using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.Tests.Animation;

/// <summary>A throw-away content folder for animation files and a host stepping 0.1 s frames over it.</summary>
public sealed class AnimationFixture : IDisposable
{
    public AnimationFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "gm-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Settings"));
        File.Copy(Path.Combine(ContentRoot.Find(), "Settings", "Layers.json"), Path.Combine(Root, "Settings", "Layers.json"));
        Host = new HeadlessHost(RuntimeOptions.ForDirectory(Path.Combine(Root, "data"), contentRoot: Root), frameTime: 0.1f);
        Host.Runtime.Resources.RegisterLoader<FakeSprite>((_, res) => new FakeSprite());
    }

    public string Root { get; }

    public HeadlessHost Host { get; }

    public void Write(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
