using Gravemarch.Engine;
using Gravemarch.Engine.UI;

namespace Gravemarch.Core;

/// <summary>Turns the primary pointer's press into the launch order and its release into the stop order.</summary>
public sealed class InputController : Component, IUpdatable
{
    private bool isPressed;

    public bool IsPressed => isPressed;

    public void Update()
    {
        // A best run played back, or a paused game, takes no input from the player.
        if (Front.PlaySession.Watching is not null || Time.timeScale == 0f) return;
        if (InputBlocker.IsBlockingInput || IsInterfaceElementSelected() || IsOverInterface()) return;
        if (Front.GameSettings.InputMode == Front.InputMode.Toggle)
        {
            // One click starts the walk, the next stops it, for players who cannot hold a button.
            if (!Input.GetMouseButtonDown(0)) return;
            if (isPressed) OnReleasedInput();
            else OnPressedInput();
            return;
        }
        if (Input.GetMouseButtonDown(0)) OnPressedInput();
        if (Input.GetMouseButtonUp(0)) OnReleasedInput();
    }

    public void OnPressedInput()
    {
        isPressed = true;
        GameplayActions.OnLaunchZombies?.Invoke();
    }

    /// <summary>Only a release that follows a reported press stops the zombies.</summary>
    public void OnReleasedInput()
    {
        if (!isPressed) return;
        isPressed = false;
        GameplayActions.OnStopZombies?.Invoke();
    }

    // A press that lands on a button (the pause button, the shop) is the button's, not the crowd's.
    private static bool IsOverInterface() => Input.GetMouseButtonDown(0) && Front.PauseController.IsPointerOverButton();

    private static bool IsInterfaceElementSelected() => EventSystem.current?.currentSelectedGameObject is { } selected && selected;
}
