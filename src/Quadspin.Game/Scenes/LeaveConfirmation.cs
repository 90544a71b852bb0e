using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Shell.Keys;

namespace Quadspin.Game.Scenes;

/// <summary>
/// "Leave this game?" with what leaving costs in words, when a game is in progress: "Stay" (the
/// keys' first choice, and Escape) goes back, "Leave" leaves. A game that has not begun or is over
/// is left at once. What it is asked over (the pause screen's title and controls) steps aside
/// while it asks, so the two never show one through the other. The same question, in other words, asks before an online
/// game is resigned.
/// </summary>
internal sealed class LeaveConfirmation
{
    public const string QUESTION = "Leave this game?";
    public const string OFFLINE = "The game in progress will be lost.";
    public const string ONLINE = "You will lose this game.";
    public const string LEAVE = "Leave";

    private const float DEPTH = Ui.OVERLAY_DEPTH - 1f;

    private readonly World world;
    private readonly Func<string?> warning;
    private readonly TextRenderer question;
    private readonly TextRenderer cost;
    private readonly List<GameObject> setAside = new();
    private readonly TextRenderer confirm;
    private Action? leaving;

    private LeaveConfirmation(World world, Func<string?> warning)
    {
        this.world = world;
        this.warning = warning;
        Dialog = Ui.Overlay(world, "Leave Dialog", DEPTH);
        question = Ui.Text(world, "Leave Question", QUESTION, new Vector2(0f, 3.4f), 1.2f, Palette.Text, TextFont.Bold, Dialog, DEPTH - 0.1f)
            .GetComponent<TextRenderer>()!;
        cost = Ui.Text(world, "Leave Cost", "", new Vector2(0f, 2.1f), 0.62f, Palette.SoftText, TextFont.Regular, Dialog, DEPTH - 0.1f)
            .GetComponent<TextRenderer>()!;
        Stay = Ui.Button(world, "Stay Button", "Stay", new Vector2(0f, 0.2f), new Vector2(6f, 1.7f), Dismiss,
            Dialog, DEPTH - 0.2f, 0.7f);
        GameObject leave = Ui.Button(world, "Leave Button", LEAVE, new Vector2(0f, -2.1f), new Vector2(6f, 1.7f), () => leaving?.Invoke(),
            Dialog, DEPTH - 0.2f, 0.7f);
        confirm = leave.GetComponentInChildren<TextRenderer>()!;
        Dialog.SetActive(false);

        KeyFocus keys = world.CreateObject("Leave Keys").AddComponent<KeyFocus>();
        keys.entries = [Stay, leave];
        keys.isActive = () => Dialog.ActiveInHierarchy;
    }

    public GameObject Dialog { get; }
    public GameObject Stay { get; }

    /// <summary>What steps aside while the question is shown.</summary>
    public GameObject[] Covers { get; set; } = [];

    /// <summary>Builds the question, hidden; <paramref name="warning"/> gives what leaving costs, none when nothing is lost.</summary>
    public static LeaveConfirmation Build(World world, Func<string?> warning) => new(world, warning);

    /// <summary>Whether leaving now would cost something, so that <see cref="Ask"/> asks first.</summary>
    public bool WouldAsk => warning() is not null;

    /// <summary>Leaves by <paramref name="leave"/>: after asking when something would be lost (true), at once otherwise.</summary>
    public bool Ask(Action leave)
    {
        string? words = warning();
        if (words is null)
        {
            leave();
            return false;
        }

        Put(QUESTION, words, LEAVE, leave);
        world.Log.Debug("asked to leave");
        return true;
    }

    private void Dismiss()
    {
        Dialog.SetActive(false);
        foreach (GameObject o in setAside)
        {
            o.SetActive(true);
        }
        setAside.Clear();
    }

    /// <summary>Asks another question of the same kind: <paramref name="confirmation"/> names the control that does it.</summary>
    public void AskBefore(string question, string cost, string confirmation, Action act)
    {
        Put(question, cost, confirmation, () =>
        {
            Dismiss();
            act();
        });
        world.Log.Debug("asked: " + question);
    }

    private void Put(string asked, string words, string confirmation, Action act)
    {
        leaving = act;
        question.Text = asked;
        cost.Text = words;
        confirm.Text = confirmation;
        foreach (GameObject o in Covers.Where(o => o.ActiveSelf && !setAside.Contains(o)))
        {
            o.SetActive(false);
            setAside.Add(o);
        }
        Dialog.SetActive(true);
    }
}
