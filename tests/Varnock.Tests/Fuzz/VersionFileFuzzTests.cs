/*
 * Feeds mutated version files to VersionFile.Parse, which must either return a version and a
 * message or refuse with its own InvalidDataException naming the file.
 */
using System.Text;
using Fuzzing;
using Varnock.Core;

namespace Varnock.Tests.Fuzz;

/// <summary>Seeded mutations of the release store's "version.json" fed to the start-up's reader of it; the counts are in the test.</summary>
[Trait("Category", "Fuzz")]
public sealed class VersionFileFuzzTests
{
    private const int Seed = 24;

    [Fact]
    public void The_release_stores_version_file()
    {
        byte[][] examples =
        [
            Encoding.UTF8.GetBytes("{\n  \"version\": \"1.0.0\",\n  \"msg\": \"请更新到最新版本\"\n}\n"),
            Encoding.UTF8.GetBytes("{\"msg\":\"发现新版本\\u3002\",\"version\":\"1.2.0-rc.1\",\"extra\":[1,2.5e3,{\"a\":null}]}"),
            Encoding.UTF8.GetBytes("\uFEFF{\"version\":\"2\",\"msg\":\"\"}"),
        ];
        var accepted = 0;

        var refused = FuzzRun.Run("version file", Seed, 5000, examples, bytes =>
        {
            var file = VersionFile.Parse(Encoding.UTF8.GetString(bytes), "fuzz/version.json");
            Assert.NotNull(file.Version);
            Assert.NotNull(file.Msg);
            accepted++;
        }, e => e is InvalidDataException && e.Message.StartsWith("The version file 'fuzz/version.json' cannot be read: ", StringComparison.Ordinal));

        // Accepted is counted only after both null checks, so the sum shows that every run ended
        // in one of the two outcomes. The range then demands at least one of each, as a parser
        // that refused everything would otherwise pass.
        Assert.Equal(5000, refused + accepted);
        Assert.InRange(refused, 1, 4999);
    }
}
