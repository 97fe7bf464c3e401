using Gravemarch.Engine;
using Gravemarch.Engine.UI;

namespace Gravemarch.Core;

/// <summary>
/// Turns the player's hold into the launch order and its end into the stop order. The hold is the primary
/// pointer on the play field, Space, or a gamepad's south button; the crowd walks while any of them is held.
/// A press that begins on the interface is the interface's; the end of every hold the play field took is
/// reported, even when input was blocked meanwhile (the skins shop opening under a held key).
/// </summary>
public sealed class InputController : Component, IUpdatable
{
    private bool isPressed;

    // Which holds the play field took and has not yet seen end.
    private bool pointerHold;
    private bool keyHold;

    public bool IsPressed => isPressed;

    public void Update()
    {
        // A best run played back, or a paused game, takes no input from the player.
        if (Front.PlaySession.Watching is not null || Time.timeScale == 0f) return;
        // A level played again after a rewind follows the player's recorded holds, not the devices.
        if (Level.LevelRewind.ScriptedHold is { } scripted)
        {
            if (scripted && !isPressed) OnPressedInput();
            else if (!scripted && isPressed) OnReleasedInput();
            return;
        }
        // A screen over the level (an advertisement, a panel) takes every press, not only those on its buttons.
        var blocked = InputBlocker.IsBlockingInput || IsInterfaceElementSelected() || Front.MenuScreen.Top is not null;
        if (Front.GameSettings.InputMode == Front.InputMode.Toggle)
        {
            UpdateToggle(blocked);
            return;
        }
        if (!blocked)
        {
            if (Input.GetMouseButtonDown(0) && !IsOverInterface()) BeginHold(ref pointerHold);
            if (HoldKeyDown() && KeysFree()) BeginHold(ref keyHold);
        }
        if (pointerHold && !Input.GetMouseButton(0)) EndHold(ref pointerHold);
        if (keyHold && !HoldKeyHeld()) EndHold(ref keyHold);
    }

    public void OnPressedInput()
    {
        isPressed = true;
        GameplayActions.OnLaunchZombies?.Invoke();
    }

    /// <summary>Only a release that follows a reported press stops the zombies; the holds behind it are let go too.</summary>
    public void OnReleasedInput()
    {
        pointerHold = keyHold = false;
        if (!isPressed) return;
        isPressed = false;
        GameplayActions.OnStopZombies?.Invoke();
    }

    private void BeginHold(ref bool hold)
    {
        var first = !pointerHold && !keyHold;
        hold = true;
        if (first) OnPressedInput();
    }

    private void EndHold(ref bool hold)
    {
        hold = false;
        if (!pointerHold && !keyHold) OnReleasedInput();
    }

    // One click (or key press) starts the walk, the next stops it, for players who cannot hold a button.
    private void UpdateToggle(bool blocked)
    {
        if (blocked)
        {
            // The shop or an advertisement opening over a walking crowd stops it: nothing may walk on unseen
            // behind a screen, and no release can come while it takes every press.
            if (isPressed && (InputBlocker.IsBlockingInput || Front.MenuScreen.Top is not null)) OnReleasedInput();
            return;
        }
        var click = Input.GetMouseButtonDown(0) && !IsOverInterface();
        var key = HoldKeyDown() && KeysFree();
        if (!click && !key) return;
        if (isPressed) OnReleasedInput();
        else OnPressedInput();
    }

    private static bool HoldKeyDown() => Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.GamepadSouth);

    private static bool HoldKeyHeld() => Input.GetKey(Key.Space) || Input.GetKey(Key.GamepadSouth);

    // While a panel is open (pause, win, settings) the keys are the panel's: Space presses its focused button.
    private static bool KeysFree() => Front.MenuScreen.Top is null && !Front.MenuScreen.KeyHandledThisFrame;

    // A press that lands on a button (the pause button, the shop) is the button's, not the crowd's.
    private static bool IsOverInterface() => Front.PauseController.IsPointerOverButton();

    private static bool IsInterfaceElementSelected() => EventSystem.current?.currentSelectedGameObject is { } selected && selected;
}
