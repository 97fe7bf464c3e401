using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.Tests.Animation;

/// <summary>Stands in for a drawing sprite: an asset loaded by path.</summary>
public sealed class FakeSprite : Asset
{
}
