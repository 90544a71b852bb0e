using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Shell;

namespace Quadspin.Scenes;

/// <summary>
/// "Leave this game?" over the pause screen, with what leaving costs in words, when a game is in
/// progress: "Stay" (the keys' first choice, and Escape) goes back to the pause screen, "Leave"
/// leaves. A game that has not begun or is over is left at once.
/// </summary>
internal static class LeaveConfirmation
{
    public const string QUESTION = "Leave this game?";
    public const string OFFLINE = "The game in progress will be lost.";
    public const string ONLINE = "You will lose this game.";

    private const float DEPTH = Ui.OVERLAY_DEPTH - 1f;

    /// <summary>
    /// Builds the question, hidden; the returned action leaves: asking first when
    /// <paramref name="warning"/> has words for it, at once when it has none.
    /// </summary>
    public static (GameObject Dialog, GameObject Stay, Action Leave) Build(World world, Func<string?> warning, Action leave)
    {
        GameObject dialog = Ui.Panel(world, "Leave Dialog", Vector2.Zero, new Vector2(120f, 80f), Palette.Overlay, depth: DEPTH, corner: 0f);
        // Takes every press that misses its buttons, so nothing under it is touched.
        Engine.Controls.Button shield = dialog.AddComponent<Engine.Controls.Button>();
        shield.Size = new Vector2(120f, 80f);
        Ui.Text(world, "Leave Question", QUESTION, new Vector2(0f, 3.4f), 1.2f, Palette.Text, TextFont.Bold, dialog, DEPTH - 0.1f);
        GameObject cost = Ui.Text(world, "Leave Cost", "", new Vector2(0f, 2.1f), 0.62f, Palette.SoftText, TextFont.Regular, dialog, DEPTH - 0.1f);
        GameObject stay = Ui.Button(world, "Stay Button", "Stay", new Vector2(0f, 0.2f), new Vector2(6f, 1.7f), () => dialog.SetActive(false),
            dialog, DEPTH - 0.2f, 0.7f);
        GameObject leaveButton = Ui.Button(world, "Leave Button", "Leave", new Vector2(0f, -2.1f), new Vector2(6f, 1.7f), leave, dialog, DEPTH - 0.2f, 0.7f);
        dialog.SetActive(false);

        KeyFocus keys = world.CreateObject("Leave Keys").AddComponent<KeyFocus>();
        keys.entries = [stay, leaveButton];
        keys.isActive = () => dialog.ActiveInHierarchy;

        void Ask()
        {
            string? words = warning();
            if (words is null)
            {
                leave();
                return;
            }

            cost.GetComponent<TextRenderer>()!.Text = words;
            dialog.SetActive(true);
            world.Log.Debug("asked to leave");
        }
        return (dialog, stay, Ask);
    }
}
