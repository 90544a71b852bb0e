using Quadspin.Engine.Core;
using Quadspin.Game.Shell.Help;

namespace Quadspin.Game.Online;

/// <summary>Offers "Resign" on the pause screen only while there is a game to give up, and not behind the how-to-play page or a question.</summary>
public sealed class ResignControl : Component
{
    // Scene data.
    public OnlineGameControl control = null!;
    public GameObject button = null!;
    public HelpScreen? help;
    // The question over the pause screen, which the screen's own controls step aside for.
    public GameObject? question;

    protected override void Update() =>
        button.SetActive(control.isStarted && !control.IsEnded && !control.isLinkDown && !(help?.IsOpen ?? false)
            && !(question?.ActiveSelf ?? false));
}
