using Hayfield.Engine.Core;
using Hayfield.Engine.UI;

namespace Hayfield.Game.Minigames.GrassCutting;

/// <summary>The grass stage's field label ("Level 2") and the bar of how much of that field is cut.</summary>
public sealed class LevelProgress : Component
{
    public UiText? LevelName_txt;
    public UiImage? FillBar;

    public void SetName(string name)
    {
        if (LevelName_txt is not null) LevelName_txt.Text = name;
    }

    public void SetProgress(float amount)
    {
        if (FillBar is not null) FillBar.FillAmount = Math.Clamp(amount, 0f, 1f);
    }
}
