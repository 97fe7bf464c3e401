using Gravemarch.Engine;
using Gravemarch.Progress;

namespace Gravemarch.UI;

/// <summary>
/// Shows its object only once the record holds every level done: the closing screen tells a player who beat the
/// last boss that the game is complete, and says nothing of it when it is shown for any other reason.
/// </summary>
public sealed class ShowWhenGameComplete : Component
{
    protected override void Awake()
    {
        var done = UserPreferences.instance?.playerData?.allLevelsCompleted ?? false;
        SceneObject.SetActive(done);
    }
}
