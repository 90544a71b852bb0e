using Quadspin.Engine.Core;
using Quadspin.Game.Computer.Hard;
using Quadspin.Game.Settings;

namespace Quadspin.Game.Computer;

/// <summary>
/// The computer's two levels: "Easy", the one-move search, and "Hard", a deep search that runs
/// off the main thread from the start of the computer's turn and whose move is played when the
/// one-second wait is over, or when the search ends if that is later. The level is chosen on
/// the colour card and kept in the player's preferences.
/// </summary>
public sealed partial class ComputerAI
{
    public const string EASY = "Easy";
    public const string HARD = "Hard";

    // Scene data: the marks of the chosen level on the colour card.
    public GameObject easyMark = null!;
    public GameObject hardMark = null!;

    /// <summary>The computer's level, <see cref="EASY"/> or <see cref="HARD"/>.</summary>
    public string level = EASY;

    /// <summary>The hard search's time for one move, in seconds.</summary>
    public float hardBudget = HardSearch.DEFAULT_BUDGET;

    /// <summary>The hard search of this game, made when the level is first needed.</summary>
    internal BackgroundSearch? hardSearch;

    /// <summary>The player chooses the level: 0 easy, 1 hard. Only while no colour is chosen.</summary>
    public void setLevel(int n)
    {
        if (player != 0 || !isPlaying)
        {
            return;
        }

        level = n == 1 ? HARD : EASY;
        Preferences.For(World).Change(v => v with { ComputerLevel = level });
        ShowLevel();
    }

    private void ReadLevel()
    {
        level = Preferences.For(World).Values.ComputerLevel == HARD ? HARD : EASY;
        ShowLevel();
    }

    private void ShowLevel()
    {
        easyMark.SetActive(level != HARD);
        hardMark.SetActive(level == HARD);
    }

    /// <summary>At the hard level, starts the search on the board as it stands; true when it did.</summary>
    private bool StartHardSearch()
    {
        if (level != HARD)
        {
            return false;
        }

        hardSearch ??= new BackgroundSearch();
        (ulong white, ulong black) = Bitboard.FromTable(table);
        if (player == 1)
        {
            hardSearch.Start(black, white, hardBudget);
        }
        else
        {
            hardSearch.Start(white, black, hardBudget);
        }
        return true;
    }

    /// <summary>The ended search's move: chooses its quadrant and direction and returns its cell.</summary>
    private int TakeHardMove()
    {
        HardMove m = hardSearch!.Result;
        ChooseQuadrant(m.Quadrant);
        bestArea = chosenArea;
        bestDirection = m.Direction;
        return m.Cell;
    }

    // Leaving the scene stops the search; its result is never read.
    protected override void OnDestroy() => hardSearch?.Cancel();
}
