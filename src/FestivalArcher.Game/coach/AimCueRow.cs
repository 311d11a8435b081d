using FestivalArcher.Engine;

namespace FestivalArcher.Game.Coach;

/// <summary>The options screen's aim cue row: a click or Left and Right step through the choices, stored at once.</summary>
public sealed class AimCueRow : Component, IUpdate
{
    public Button button = null!;

    /// <summary>Make <paramref name="row"/> the aim cue's, on the screen's focus ring.</summary>
    public static AimCueRow Attach(Button row, UiFocus focus)
    {
        var r = row.Owner.AddComponent(new AimCueRow { button = row });
        row.Clicked += () => r.Step(1);
        focus.Add(row, r.Step);
        return r;
    }

    public void Step(int dir)
    {
        var next = AimCueOption.Next(AimCueOption.Read(Scene), dir);
        AimCueOption.Write(Scene, next);
        Update();
    }

    public void Update() => button.Text = AimCueOption.Text(AimCueOption.Read(Scene));
}
