using Gravemarch.Engine.Tests.Content;

namespace Gravemarch.Engine.Tests.Animation;

/// <summary>A throw-away content folder for animation files and a host stepping 0.1 s frames over it.</summary>
public sealed class AnimationFixture : IDisposable
{
    private readonly ContentFixture content = new(frameTime: 0.1f);

    public AnimationFixture() => Host.Runtime.Resources.RegisterLoader<FakeSprite>((_, _) => new FakeSprite());

    public string Root => content.Root;

    public HeadlessHost Host => content.Host;

    public void Write(string relativePath, string text) => content.Write(relativePath, text);

    public void Dispose() => content.Dispose();
}
