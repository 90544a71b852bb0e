using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;

namespace Quadspin.Game.Online;

/// <summary>Tells the player which colour is theirs once a room has given them one.</summary>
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

        text.Text = names is { ActiveSelf: true } ? "" : control.player switch
        {
            1 => "You play white",
            2 => "You play black",
            _ => "",
        };
    }
}
