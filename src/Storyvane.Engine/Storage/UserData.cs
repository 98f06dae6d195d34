/*
 * Works out the folder again on each read, trying the environment variable, then local application
 * data, then the user profile.
 */
namespace Storyvane.Engine.Storage;

/// <summary>The per-user data folder of the game; the STORYVANE_DATA environment variable overrides it.</summary>
public static class UserData
{
    public static string Directory
    {
        get
        {
            string? overridden = Environment.GetEnvironmentVariable("STORYVANE_DATA");
            // A blank value counts as unset; a relative one is resolved against the current
            // directory.
            if (!string.IsNullOrWhiteSpace(overridden))
            {
                return Path.GetFullPath(overridden);
            }

            string baseDirectory = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(baseDirectory))
            {
                baseDirectory = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            }

            // Only the path is built: the Create option above covers the base folder, not this
            // subfolder.
            return Path.Combine(baseDirectory, "storyvane");
        }
    }
}
