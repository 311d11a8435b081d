namespace FestivalArcher.Game.Levels;

/// <summary>Which of the stage's three effigy models a level shows; the value is the model's index.</summary>
public enum EffigyModel
{
    /// <summary>Leave all three models as they are.</summary>
    Unchanged = -1,
    ravan = 0,
    ravan2 = 1,
    ravan3 = 2,
}
