namespace Brimo.Game.Progress;

/// <summary>The mirror of the local save in the cloud saved game. Until the mirror is built, storing does nothing.</summary>
public static class CloudSave
{
    /// <summary>Asks the mirror to store the local save's text as the cloud copy.</summary>
    public static void SaveDataToCloud() { }
}
