using Furrow.Engine.Core;

namespace Furrow.Game.Menus;

/// <summary>
/// Bound after the carousel's arrows: the card an arrow brings into view becomes the chosen level, as if it had
/// been pressed, so the card on screen is always the one play starts. The selection's own choose and play rules
/// stand as they are; this only presses its card for the player.
/// </summary>
public sealed class CarouselChoice : Component
{
    public NewLevelSelection? selection;

    public void ChooseShown()
    {
        if (selection is not { } s || s.Levels.Length == 0) return;
        if (s.ShownCard != s.ChosenLevel) s.CheckLevelIslocked(s.ShownCard);
    }
}
