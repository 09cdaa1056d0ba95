using Brimo.Runtime;
using Brimo.Runtime.Services;

namespace Brimo.Game.Services;

/// <summary>Builds the game's local services for an engine from the services asset and the command line.</summary>
public static class LocalServices
{
    /// <summary>
    /// The games service over the cloud folder: <paramref name="cloudDir"/> when given, else the
    /// asset's folder (relative to the data folder). Without a data folder nobody is signed in,
    /// unless a cloud folder is given as an absolute path.
    /// </summary>
    public static IGamesServices Games(Engine engine, ServicesConfig? config, AchievementsConfig? achievements, string? cloudDir)
    {
        string? path = null;
        bool own = false;
        var folder = config?.cloudFolder ?? "cloud";
        if (cloudDir != null) path = Path.GetFullPath(cloudDir);
        else if (Path.IsPathRooted(folder)) path = Path.GetFullPath(folder);
        else if (engine.Data.Root != null)
        {
            path = Path.GetFullPath(Path.Combine(engine.Data.Root, folder));
            // Only the folder inside the data folder is the game's own to make; one pointed elsewhere belongs to the user.
            own = true;
        }
        return new LocalGamesServices(engine.Data, path, own, achievements ?? new AchievementsConfig(), engine.Log);
    }
}
