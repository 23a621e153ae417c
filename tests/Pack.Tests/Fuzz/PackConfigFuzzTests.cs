using Fuzzing;

namespace Pack.Tests.Fuzz;

/// <summary>Seeded mutations of the repository's pack configuration fed to its reader and checks; the count is in the test.</summary>
[Trait("Category", "Fuzz")]
public sealed class PackConfigFuzzTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pack-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Pack_configurations()
    {
        var example = File.ReadAllBytes(Path.Combine(Repository.Root(), "content", "pack.json"));
        var path = Path.Combine(_folder, "pack.json");

        var refused = FuzzRun.Run("pack configuration", 24, 3000, [example], bytes =>
        {
            File.WriteAllBytes(path, bytes);
            ConfigChecks.Check(PackConfig.Load(path));
        }, e => e is PackException);

        Assert.InRange(refused, 1, 3000);
    }
}
