/*
 * Builds the hub town, then passes that one town to a chain of static builders that add to it.
 * Some of them look up objects by name and skip what they don't find, so a wrong order loses
 * content without an error.
 */
using Zelvaran.Engine;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The hub town that the host or dedicated server loads for everybody.</summary>
public static class WorldNewScene
{
    public static void Build(Scene scene)
    {
        var town = TownBuild.Build();
        WorldNewPlayers.Build(town);
        WorldNewChat.Build(town);
        WorldNewFishing.Build(town);
        WorldNewLife.Build(town);
        WorldNewActivities.Build(town);
        WorldNewLog.Build(town);
        WorldNewShamans.Build(town);
        WorldNewDelivery.Build(town);
        WorldNewSquat.Build(town);
        WorldNewCrowd.Build(town);
        WorldNewFootball.Build(town);
        WorldNewKhoomei.Build(town);
        WorldNewKhuresh.Build(town);
        WorldNewNaadym.Build(town);
        WorldNewSeats.Build(town);
        WorldNewProps.Build(town);
        WorldNewCars.Build(town);
        WorldNewRiders.Build(town);
        WorldNewCinema.Build(town);
        WorldNewStadium.Build(town);
        WorldNewPacks.Build(town);
        WorldNewQuiz.Build(town);
        // The house board lists the runners found now as "Activity_" plus an id, such as
        // Activity_shamans; one built later would be missing.
        WorldNewSpaces.Build(town);
        WorldNewSignUp.Build(town);
        WorldNewViews.Build(town);
        WorldNewStudio.Build(town);
        WorldNewBatching.Build(town);
        WorldNewHouse.Build(town);
    }
}
