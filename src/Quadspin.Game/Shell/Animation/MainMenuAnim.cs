using Quadspin.Engine.Animation;
using Quadspin.Engine.Core;

namespace Quadspin.Game.Shell.Animation;

/// <summary>Starts the main menu's animation at a random point, so the menu never opens the same way twice.</summary>
public sealed class MainMenuAnim : Component
{
    public const string STATE = "MenuAnimation";

    protected override void Awake()
    {
        Animator? animator = GameObject.GetComponent<Animator>();
        if (animator is null)
        {
            return;
        }

        float r = World.Random.Range(0f, 1f);
        animator.Play(STATE, -1, r);
    }
}
