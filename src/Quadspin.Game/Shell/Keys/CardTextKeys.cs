using Quadspin.Engine.Core;
using Quadspin.Engine.Input;

namespace Quadspin.Game.Shell.Keys;

/// <summary>
/// The keyboard's typed text for a field on a card: taken and given back only as the card comes
/// and goes, so another field may have the keys meanwhile.
/// </summary>
public sealed class CardTextKeys
{
    private bool has;

    /// <summary>Follows the card's showing; true while the field has the keys.</summary>
    public bool Follow(Keyboard keys, GameObject card)
    {
        if (card.ActiveInHierarchy != has)
        {
            has = card.ActiveInHierarchy;
            keys.TakesText = has;
        }
        return has;
    }

    /// <summary>Gives the keys back if the field has them, as the card itself goes.</summary>
    public void Release(Keyboard keys)
    {
        if (has)
        {
            keys.TakesText = false;
            has = false;
        }
    }
}
