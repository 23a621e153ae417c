/*
 * Feeds mutated index files, version logs and checksum logs to their readers and checks that bad
 * text either parses or is refused in the expected way. FuzzRun.Run calls the given action on the
 * inputs, and its last argument decides which exceptions count as a refusal.
 */
using System.Text;
using Fuzzing;
using Harbor;

namespace Varnock.Tests.Fuzz;

/// <summary>Seeded mutations of a package's text files fed to the bundle manager's readers; the counts are in each test.</summary>
[Trait("Category", "Fuzz")]
public sealed class PackageFileFuzzTests
{
    /// <summary>
    /// Fixed, so that a failing input comes up again on the next run.
    /// </summary>
    private const int Seed = 24;

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    [Fact]
    public void The_three_index_files()
    {
        byte[][] examples =
        [
            Utf8("<Assets/HotUpdateResources/Prefab/Hero.prefab|main_a.bundle|shared>\n<Assets/x.png|main_b.bundle>\n"),
            Utf8("<shared|shared.bundle>\r\n<fonts|fonts.bundle>"),
            Utf8("<Assets/HotUpdateResources/Scene/Game.scene|main_game.bundle|shared|fonts>\n"),
        ];

        // Decoding replaces invalid UTF-8 instead of throwing, so damaged bytes still reach the
        // parser. No exception is an accepted refusal here, hence the zero below.
        var refused = FuzzRun.Run("index file", Seed, 5000, examples, bytes =>
        {
            foreach (var fields in IndexFileParser.Parse(Encoding.UTF8.GetString(bytes)))
                Assert.NotEmpty(fields);
        }, _ => false);

        Assert.Equal(0, refused);
    }

    [Fact]
    public void Version_logs_from_the_server_and_on_the_device()
    {
        byte[][] examples = [Utf8("2025-06-07 08:09:10|12|True\nmain_a.bundle|1024|3735928559\nmain_b.bundle|7|0\n\n")];

        var refused = FuzzRun.Run("version log", Seed, 5000, examples, bytes =>
        {
            var text = Encoding.UTF8.GetString(bytes);
            // The local reader goes first, so an input it refuses never reaches the remote one.
            // Properties are read and bundles enumerated so that errors raised only on access are
            // met too.
            var local = VersionLogText.Local(text, "fuzz local");
            _ = (local.Version, local.Type, local.BuildTime);
            var remote = VersionLogText.Remote(text, "fuzz remote");
            _ = (remote.Version, remote.Type);
            foreach (var bundle in remote.Bundles())
                Assert.NotNull(bundle.Name);
        }, e => e is InvalidDataException);

        Assert.InRange(refused, 1, 5000);
    }

    [Fact]
    public void Checksum_logs()
    {
        byte[][] examples = [Utf8("main_a.bundle|3735928559|2025-06-07 08:09:10\nmain_b.bundle|7|2025-06-07 08:09:11\nmain_a.bundle|12|later\n")];

        var refused = FuzzRun.Run("checksum log", Seed, 5000, examples, bytes =>
        {
            // A fresh dictionary for each input keeps one input's entries from affecting the next;
            // the example itself repeats a bundle name.
            var crcs = new Dictionary<string, uint>();
            CrcLog.Read(Encoding.UTF8.GetString(bytes), crcs);
        }, _ => false);

        Assert.Equal(0, refused);
    }
}
