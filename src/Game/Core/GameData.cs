using Gravemarch.Engine;

namespace Gravemarch.Core;

/// <summary>Layer names the game's code agrees on.</summary>
public static class GameData
{
    public const string BULLET_LAYER_NAME = "Bullet";

    /// <summary>Looked up on every read, so it follows the layer settings of the running content.</summary>
    public static int BULLET_LAYER => Layers.NameToLayer(BULLET_LAYER_NAME);
}
