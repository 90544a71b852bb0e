using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Game.Online;
using Quadspin.Game.Shell.Keys;

namespace Quadspin.Game.Scenes;

/// <summary>
/// A game with a friend: the card over the board ("Create a game", or a friend's code and "Join")
/// and, while the friend is awaited, the game's code with a Copy control.
/// </summary>
internal static class FriendChoice
{
    public const string TITLE = "Play a friend";
    public const string CREATE = "Create a game";
    public const string OR_JOIN = "or type your friend's code";
    private const float CARD_DEPTH = BoardBuilder.CARD_DEPTH;
    private const float INSIDE = CARD_DEPTH - 0.1f;

    /// <summary>Builds the card and the code line; gives the Copy control, for the keys.</summary>
    public static GameObject Build(World world, GameHud hud, OnlineGameControl control, NetworkManager network)
    {
        GameObject card = BoardBuilder.Card(world, "Friend Card");
        FriendCard friend = world.CreateObject("Friend Choice").AddComponent<FriendCard>();
        friend.card = card;
        friend.network = network;
        friend.statusBox = control.statusBox;
        network.friendCard = friend;

        Ui.Text(world, "Friend Title", TITLE, new Vector2(0f, 4.6f), 0.95f, Palette.Text, TextFont.Bold, card, INSIDE);
        GameObject create = Ui.Button(world, "Create Game Button", CREATE, new Vector2(0f, 2.6f), new Vector2(7.4f, 1.5f),
            friend.Create, card, Ui.BUTTON_DEPTH);
        Ui.Text(world, "Or Join Text", OR_JOIN, new Vector2(0f, 0.8f), 0.62f, Palette.SoftText, TextFont.Regular, card, INSIDE);
        GameObject field = Ui.Panel(world, "Code Field", new Vector2(0f, -0.8f), new Vector2(7.4f, 1.5f), Palette.Background,
            card, INSIDE, 0.4f);
        RoundedRectRenderer fieldBack = field.GetComponent<RoundedRectRenderer>()!;
        fieldBack.Outline = Palette.ButtonEdge;
        fieldBack.OutlineWidth = 0.06f;
        friend.codeText = Ui.Text(world, "Code Text", "_ _ _  _ _ _", new Vector2(0f, -0.8f), 0.9f, Palette.Text, TextFont.Bold,
            field, INSIDE - 0.1f).GetComponent<TextRenderer>()!;
        GameObject paste = Ui.Button(world, "Paste Button", "Paste", new Vector2(-2.0f, -2.7f), new Vector2(3.4f, 1.4f),
            friend.Paste, card, Ui.BUTTON_DEPTH);
        GameObject join = Ui.Button(world, "Join Game Button", "Join", new Vector2(2.0f, -2.7f), new Vector2(3.4f, 1.4f),
            friend.Join, card, Ui.BUTTON_DEPTH);
        friend.messageText = Ui.Text(world, "Friend Message", "", new Vector2(0f, -4.3f), 0.62f, Palette.Accent, TextFont.Regular,
            card, INSIDE).GetComponent<TextRenderer>()!;
        card.SetActive(false);

        // The card's controls take the arrow keys and Enter while it is shown.
        KeyFocus keys = world.CreateObject("Friend Keys").AddComponent<KeyFocus>();
        keys.entries = [create, paste, join];
        // Once a code is being typed, Enter joins with it instead.
        keys.isActive = () => card.ActiveInHierarchy && friend.CodeLength == 0;
        hud.Keys.keysElsewhere = () => card.ActiveInHierarchy;

        return BuildCodeLine(world, hud, control, network);
    }

    private static GameObject BuildCodeLine(World world, GameHud hud, OnlineGameControl control, NetworkManager network)
    {
        GameObject line = world.CreateObject("Game Code Line");
        line.Transform.Position = new Vector3(HudSlots.GameCode.Portrait, Ui.TEXT_DEPTH);
        GameObject code = Ui.Text(world, "Game Code Text", "", HudSlots.GameCode.Portrait, 0.8f, Palette.Text, TextFont.Bold, line);
        hud.Place(line, HudSlots.GameCode);
        GameCodeLine shows = world.CreateObject("Game Code Shower").AddComponent<GameCodeLine>();
        GameObject copy = Ui.Button(world, "Copy Code Button", "Copy", HudSlots.CopyCode.Portrait, new Vector2(3.0f, 1.2f), shows.Copy);
        GameObject copied = Ui.Text(world, "Copied Text", "", HudSlots.CopyCode.Portrait + new Vector2(2.9f, 0f), 0.62f, Palette.SoftText,
            TextFont.Regular, copy);
        hud.Place(copy, HudSlots.CopyCode);
        line.SetActive(false);
        copy.SetActive(false);
        shows.copyButton = copy;
        shows.control = control;
        shows.network = network;
        shows.line = line;
        shows.codeText = code.GetComponent<TextRenderer>()!;
        shows.copiedText = copied.GetComponent<TextRenderer>()!;
        return copy;
    }
}
