using Fuzzing;
using Game;

namespace EndToEnd.Tests.Fuzz;

/// <summary>Seeded mutations of the shipped game settings fed to their reader and checks; the count is in the test.</summary>
[Trait("Category", "Fuzz")]
public sealed class GameSettingsFuzzTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("settings-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Game_settings_files()
    {
        var example = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, GameSettings.FileName));
        var path = Path.Combine(_folder, GameSettings.FileName);

        var refused = FuzzRun.Run("game settings", 24, 3000, [example], bytes =>
        {
            File.WriteAllBytes(path, bytes);
            GameSettings.Load(path);
        }, e => e is InvalidDataException);

        Assert.InRange(refused, 1, 3000);
    }
}
