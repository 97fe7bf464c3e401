using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Rendering;
using Gravemarch.Front;

namespace Gravemarch.Game.Tests.Front;

public sealed class PanelArtTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // The title names these by path to have them made ahead; a renamed picture would quietly fall back to being
    // made on its panel's first frame.
    [Fact]
    public void Every_picture_the_title_loads_ahead_exists()
    {
        var missing = MenuKit.PanelArt.Where(name => Resources.Load<Sprite>(name) is null).ToArray();
        Assert.Empty(missing);
    }
}
