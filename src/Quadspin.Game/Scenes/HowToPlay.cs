using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Shell.Help;
using Quadspin.Game.Shell.Layout;

namespace Quadspin.Game.Scenes;

/// <summary>
/// The how-to-play page: the rules in short lines beside small pictures, and the keys. In the
/// menu it stands in place of the menu; in a game it stands on the pause screen in place of the
/// pause screen's own controls, which shields the board and the board's keys while it is open.
/// On a window too small for it, the rules and the keys take a page each (<see cref="HelpPages"/>).
/// </summary>
internal static class HowToPlay
{
    public const string TITLE = "How to play";
    public const string CLOSE = "Close Help Button";
    public const string TURN = "Turn Help Button";

    private const string TO_KEYS = "Keys";
    private const string TO_RULES = "Rules";

    private const float TEXT_SIZE = 0.6f;
    private const float KEY_SIZE = 0.58f;
    private const float LINE_STEP = 0.75f;
    private const float KEY_STEP = 0.8f;

    // Portrait: one column, the rules over the keys. Landscape: the rules on the left, the keys on
    // the right. The rules' rows stack down from their first row.
    private static readonly (float Portrait, float Landscape) RuleTop = (9.9f, 4.5f);
    private static readonly (float Portrait, float Landscape) RuleStep = (2.65f, 2.4f);
    private static readonly (float Portrait, float Landscape) PictureX = (-5.3f, -4.8f);
    private static readonly (float Portrait, float Landscape) RuleTextX = (2.1f, 1.9f);

    private static readonly (Func<World, GameObject?, float, GameObject> Picture, string[] Lines)[] Rules =
    [
        (HowToPlayDiagrams.PutBall, ["Put a ball of your colour in any", "empty cell. Black moves first."]),
        (HowToPlayDiagrams.TurnQuadrant, ["Then turn any quadrant a quarter", "turn, left or right."]),
        (HowToPlayDiagrams.FiveWins, ["Five in a row wins. Five made by", "the ball wins at once; five made", "by the turn wins for its colour."]),
        (HowToPlayDiagrams.FiveForBoth, ["Five for both colours at once", "is a draw."]),
        (HowToPlayDiagrams.FullBoard, ["The ball on the last empty cell", "still turns a quadrant. A full board", "with no five is a draw."]),
    ];

    private static readonly (string Keys, string Does)[] Keys =
    [
        ("Arrows", "move the cursor"),
        ("Enter or Space", "put the ball"),
        ("1 – 4", "choose a quadrant"),
        ("Q or ←, E or →", "turn left, right"),
        ("Escape", "pause"),
        ("M", "sound off and on"),
        ("F1", "this page"),
    ];

    /// <summary>
    /// Builds the page, hidden, and the keys that open and close it. <paramref name="backdrop"/> is
    /// the pause screen in a game (the page is built on it), null in the menu;
    /// <paramref name="covered"/> is what the page stands in place of while it is open.
    /// </summary>
    public static HelpScreen Build(World world, ShapeLayout layout, GameObject? backdrop, GameObject[] covered,
        Action? pause = null, Action? resume = null)
    {
        // Over the pause screen and its shield.
        const float DEPTH = Ui.OVERLAY_DEPTH - 0.1f;
        var page = new List<GameObject>();
        void Put(GameObject o, Vector2 portrait, Vector2 landscape)
        {
            layout.Place(o, portrait, landscape);
            page.Add(o);
        }

        float middle = ScreenShape.LANDSCAPE_LEFT + ScreenShape.LANDSCAPE_WIDTH / 2f;
        GameObject title = Ui.Text(world, "Help Title", TITLE, Vector2.Zero, 1.1f, Palette.Text, TextFont.Bold, backdrop, DEPTH);
        Put(title, new Vector2(0f, 12.3f), new Vector2(middle, 6.05f));

        var rules = new (GameObject Picture, Vector2 Size, GameObject[] Lines)[Rules.Length];
        for (int i = 0; i < Rules.Length; i++)
        {
            (Func<World, GameObject?, float, GameObject> picture, string[] lines) = Rules[i];
            float portraitY = RuleTop.Portrait - i * RuleStep.Portrait;
            float landscapeY = RuleTop.Landscape - i * RuleStep.Landscape;
            GameObject drawn = picture(world, backdrop, DEPTH);
            Put(drawn, new Vector2(PictureX.Portrait, portraitY), new Vector2(PictureX.Landscape, landscapeY));
            var texts = new GameObject[lines.Length];
            for (int k = 0; k < lines.Length; k++)
            {
                float dy = ((lines.Length - 1) / 2f - k) * LINE_STEP;
                texts[k] = Ui.Text(world, "Help Rule", lines[k], Vector2.Zero, TEXT_SIZE, Palette.Text, TextFont.Regular, backdrop, DEPTH);
                Put(texts[k], new Vector2(RuleTextX.Portrait, portraitY + dy), new Vector2(RuleTextX.Landscape, landscapeY + dy));
            }
            rules[i] = (drawn, HowToPlayDiagrams.Size, texts);
        }

        // The keys: what to press on the left, what it does on the right.
        const float PORTRAIT_KEYS_Y = -2.75f;
        float keysX = ScreenShape.SIDE_X;
        GameObject keysHeading = Ui.Text(world, "Help Keys", "Keys", Vector2.Zero, 0.7f, Palette.Accent, TextFont.Bold, backdrop, DEPTH);
        Put(keysHeading, new Vector2(0f, PORTRAIT_KEYS_Y), new Vector2(keysX, RuleTop.Landscape));
        var keys = new (GameObject Keys, GameObject Does)[Keys.Length];
        for (int k = 0; k < Keys.Length; k++)
        {
            float portraitY = PORTRAIT_KEYS_Y - 0.95f - k * KEY_STEP;
            float landscapeY = RuleTop.Landscape - 1.1f - k * KEY_STEP;
            keys[k].Keys = Ui.Text(world, "Help Key", Keys[k].Keys, Vector2.Zero, KEY_SIZE, Palette.Text, TextFont.Bold, backdrop, DEPTH);
            Put(keys[k].Keys, new Vector2(-2.9f, portraitY), new Vector2(keysX - 2.9f, landscapeY));
            keys[k].Does = Ui.Text(world, "Help Key Does", Keys[k].Does, Vector2.Zero, KEY_SIZE, Palette.SoftText, TextFont.Regular, backdrop, DEPTH);
            Put(keys[k].Does, new Vector2(2.9f, portraitY), new Vector2(keysX + 2.9f, landscapeY));
        }

        HelpScreen help = world.CreateObject("Help Keys Reader").AddComponent<HelpScreen>();
        GameObject close = Ui.Button(world, CLOSE, "Close", Vector2.Zero, new Vector2(5f, 1.6f), help.Close, backdrop, DEPTH - 0.1f, 0.7f);
        Put(close, new Vector2(0f, -11.2f), new Vector2(keysX, RuleTop.Landscape - 4f * RuleStep.Landscape));
        foreach (GameObject o in page)
        {
            o.SetActive(false);
        }

        // Shown only while the page is split; the pages place it.
        GameObject turn = Ui.Button(world, TURN, TO_KEYS, Vector2.Zero, new Vector2(5f, 1.6f), help.Turn, backdrop, DEPTH - 0.1f, 0.7f);
        turn.SetActive(false);
        help.turn = turn;
        help.toKeys = TO_KEYS;
        help.toRules = TO_RULES;
        help.rulesPart = [.. rules.SelectMany(r => r.Lines.Prepend(r.Picture))];
        help.keysPart = [keysHeading, .. keys.SelectMany(k => new[] { k.Keys, k.Does })];

        HelpPages pages = world.CreateObject("Help Pages").AddComponent<HelpPages>();
        pages.help = help;
        pages.title = title;
        pages.close = close;
        pages.turn = turn;
        pages.rules = rules;
        pages.keysHeading = keysHeading;
        pages.keys = keys;
        pages.lineSize = TEXT_SIZE;

        help.page = [.. page];
        help.covered = covered;
        help.backdrop = backdrop;
        help.pause = pause;
        help.resume = resume;
        help.opaque = Palette.Background;
        return help;
    }
}
