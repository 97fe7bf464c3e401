using Gravemarch.Engine;

namespace Gravemarch.UI.Store;

/// <summary>On a button that opens the store panel (the skins shop has one).</summary>
public sealed class UI_OpenStore : Component
{
    public void Open()
    {
        Services.AudioController.instance?.PlayButtonSound();
        UI_StorePanel.Open();
    }
}
