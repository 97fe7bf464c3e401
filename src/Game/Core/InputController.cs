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
        if (InputBlocker.IsBlockingInput || IsInterfaceElementSelected()) return;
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

    private static bool IsInterfaceElementSelected() => EventSystem.current?.currentSelectedGameObject is { } selected && selected;
}
