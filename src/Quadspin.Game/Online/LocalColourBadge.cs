using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;

namespace Quadspin.Game.Online;

/// <summary>Tells the player which colour is theirs once a room has given them one, until the game begins and after it ends.</summary>
public sealed class LocalColourBadge : Component
{
    // Scene data.
    public OnlineGameControl control = null!;
    // The names of both colours, which say it once shown; null where the scene has none.
    public GameObject? names;

    private TextRenderer? text;

    protected override void Awake() => text = GameObject.GetComponent<TextRenderer>();

    protected override void Update()
    {
        if (text is null)
        {
            return;
        }

        // In play the names say it, or the hint has the row; before and after, the badge does.
        bool inPlay = control.isStarted && !control.model.IsOver;
        text.Text = inPlay || names is { ActiveSelf: true } ? "" : control.player switch
        {
            1 => "You play white",
            2 => "You play black",
            _ => "",
        };
    }
}
