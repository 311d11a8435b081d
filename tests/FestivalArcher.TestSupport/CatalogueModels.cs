using FestivalArcher.Game.Levels;

namespace FestivalArcher.TestSupport;

/// <summary>Which effigy model a run of level starts leaves on show.</summary>
public static class CatalogueModels
{
    /// <summary>
    /// The model on show after setting up <paramref name="level"/> when <paramref name="shownBefore"/>
    /// was on show; <see cref="EffigyModel.Unchanged"/> stands for the models as the scene placed them.
    /// </summary>
    public static EffigyModel ModelShownAfter(EffigyModel shownBefore, int level)
    {
        var model = LevelCatalogue.ModelFor(level);
        return model == EffigyModel.Unchanged ? shownBefore : model;
    }
}
