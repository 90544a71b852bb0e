using Quadspin.Engine.Controls;
using Quadspin.Engine.Core;

namespace Quadspin.Game.Shell.Keys;

/// <summary>Presses an on-screen control from the keyboard: the same bound operation a tap on it runs.</summary>
public static class ControlPress
{
    /// <summary>Presses the control if it is shown and usable; true when it was.</summary>
    public static bool Press(GameObject? control)
    {
        Button? button = control?.GetComponent<Button>();
        if (button is null || !button.IsActiveAndEnabled || !button.Interactable)
        {
            return false;
        }

        button.OnPress?.Invoke();
        return true;
    }
}
