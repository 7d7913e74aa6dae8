/*
 * Checks that World.DefaultPersistentDataPath returns a fully qualified, existing folder named
 * TrainDefence under the given home, whether the platform query yields a data folder or an empty
 * string.
 */
namespace Engine.Tests.Core;

public class PersistentDataPathTests
{
    [Theory]
    // what the platform reports for its data folder: a folder that exists, or none on a fresh home
    [InlineData("exists")]
    [InlineData("none")]
    public void The_save_folder_is_absolute_and_exists_even_on_a_fresh_home(string platform)
    {
        var home = Path.Combine(Path.GetTempPath(), "td-home-" + Guid.NewGuid().ToString("N"));
        try
        {
            var dataFolder = Path.Combine(home, "data");
            if (platform == "exists") Directory.CreateDirectory(dataFolder);

            // In the "none" case not even home exists yet, so the call itself has to create the
            // folders for the Exists check to pass.
            var folder = World.DefaultPersistentDataPath((_, _) => platform == "exists" ? dataFolder : "", home);

            Assert.True(Path.IsPathFullyQualified(folder), folder);
            Assert.True(Directory.Exists(folder), folder);
            Assert.StartsWith(home, folder);
            Assert.Equal("TrainDefence", Path.GetFileName(folder));
        }
        finally
        {
            if (Directory.Exists(home)) Directory.Delete(home, true);
        }
    }
}
