/*
 * Plays the game headless up to an advertisement over a level and checks that the level beneath
 * gets no input from it. Both tests save a record with three completed games, load the Loading
 * scene, continue from the title, win a level with timed presses and move on; the fourth completed
 * game makes an interstitial due. One then presses on the advertisement and counts zombie
 * launches, the other checks that a walking crowd's input is released. Presses are scheduled on
 * the host's clock and take effect only while the host runs.
 */
using System.Numerics;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;
using Gravemarch.Progress;
using Gravemarch.Services;
using Gravemarch.Services.Publisher;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.Services;

/// <summary>Presses on the desktop SDK's advertisement screen, shown over a level, are the screen's alone.</summary>
public sealed class AdScreenInputTests : IDisposable
{
    private readonly GameFixture game = new();

    public AdScreenInputTests() => LoadingCanvasController.Output = TextWriter.Null;

    public void Dispose() => game.Dispose();

    private HeadlessHost Host => game.Host;

    /// <summary>
    /// Usable only once the Loading scene has brought up the bridge. The cast throws if another SDK
    /// is in use.
    /// </summary>
    private static LocalTandemixSdk Sdk => (LocalTandemixSdk)QuillmoorTandemixManager.instance!.Sdk;

    private static Vector2 PointerAt(RectTransform rt)
    {
        // ScreenRect and the pointer count y from opposite edges: on a screen 1000 high, a centre
        // at y 300 becomes pointer y 700.
        var c = rt.ScreenRect().center;
        return new Vector2(c.X, Runtime.Current.ScreenHeight - c.Y);
    }

    [Theory]
    [InlineData("CloseButton")]
    [InlineData("Dim")]
    public void A_press_on_the_advertisement_starts_no_zombie_under_it(string target)
    {
        game.WriteSave(new PlayerData { completedGamesNumber = 3 });
        Host.LoadScene("Loading");
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().Name == Gravemarch.Front.PlaySession.TITLE_SCENE, 3f));
        Gravemarch.Front.PlaySession.Continue();
        Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<GameController>() is not null, 3f));
        Host.Pointer.Press(Host.Now + 1.0);
        Host.Pointer.Release(Host.Now + 3.5);
        Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<UI_LevelWinPanel>() is not null, 15f));
        SceneObject.FindObjectOfType<UI_LevelWinPanel>()!.OnNextButtonPressed();
        Assert.True(Host.RunUntil(() => Sdk.AdScreen is not null, AdsController.AD_DELAY + 0.5f));
        Host.Step(2);

        var launches = 0;
        // Subscribed only now, so the launch that won the level is not counted.
        GameplayActions.OnLaunchZombies += () => launches++;
        var at = PointerAt(Sdk.AdScreen!.SceneObject.Transform.Find(target)!.SceneObject.GetComponent<RectTransform>()!);
        Host.Pointer.Press(Host.Now + 0.05, at);
        Host.Pointer.Release(Host.Now + 0.25, at);
        Host.RunFor(0.5f);
        // Only the close button ends the advertisement at once; after a press on Dim it stays
        // until its own end, which the next wait allows for.
        if (target == "CloseButton") Assert.Null(Sdk.AdScreen);
        Host.RunUntil(() => Sdk.AdScreen is null, 6f);
        // One more second of play would reveal a launch that comes late, after the screen has
        // gone.
        Host.RunFor(1f);
        Assert.Equal(0, launches);
    }

    [Fact]
    public void In_click_mode_a_crowd_set_walking_before_the_advertisement_stops_when_it_opens()
    {
        game.WriteSave(new PlayerData { completedGamesNumber = 3 });
        Host.LoadScene("Loading");
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().Name == Gravemarch.Front.PlaySession.TITLE_SCENE, 3f));
        // Set before Continue so the level is played in this mode, where a click of 0.1 seconds is
        // enough and no long hold is needed.
        Gravemarch.Front.GameSettings.InputMode = Gravemarch.Front.InputMode.Toggle;
        Gravemarch.Front.PlaySession.Continue();
        Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<GameController>() is not null, 3f));
        Host.Pointer.Press(Host.Now + 1.0);
        Host.Pointer.Release(Host.Now + 1.1);
        Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<UI_LevelWinPanel>() is not null, 15f));
        SceneObject.FindObjectOfType<UI_LevelWinPanel>()!.OnNextButtonPressed();
        // The next level comes up with the notice over it: a click after its banner sets the crowd walking.
        Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<GameController>() is { levelLayout: not null }, 3f));
        // Press and release both fall within the 0.9 seconds run below, which must end before the
        // advertisement opens, as the check on AdScreen confirms.
        Host.Pointer.Press(Host.Now + 0.8);
        Host.Pointer.Release(Host.Now + 0.85);
        Host.RunFor(0.9f);
        var input = SceneObject.FindObjectOfType<InputController>()!;
        Assert.Null(Sdk.AdScreen);
        Assert.True(input.IsPressed);

        Assert.True(Host.RunUntil(() => Sdk.AdScreen is not null, AdsController.AD_DELAY + 0.5f));
        Host.Step(2);
        // No second click was made, so only the opening of the advertisement can have ended the
        // press.
        Assert.False(input.IsPressed);
    }
}
