using System.Diagnostics;
using System.Text;

namespace Fuzzing;

/// <summary>
/// Seeded, bounded mutation fuzzing of one parser of outside input. Each input is a mutation of one
/// of the given sound examples (bytes flipped, set to bytes parsers care about, cut, doubled, spliced);
/// the parser must return or throw only its documented errors, within a time bound per input, without
/// taking more than a memory bound per input. A failure names the seed and input number, so the exact
/// input is made again by running with that seed.
/// </summary>
public static class FuzzRun
{
    private static readonly byte[] Interesting = Encoding.ASCII.GetBytes("\0\r\n<>|{}[]\":,\\u0-9e.+ \t%")
        .Concat(new byte[] { 0x7F, 0x80, 0xBF, 0xC0, 0xED, 0xA0, 0xEF, 0xBB, 0xFE, 0xFF }).ToArray();

    /// <summary>
    /// Runs <paramref name="count"/> mutations of <paramref name="examples"/> through <paramref name="parse"/>; returns
    /// how many it refused with an error <paramref name="documented"/> accepts. Each input has <paramref name="perInput"/>
    /// (5 s by default) and <paramref name="maxBytesPerInput"/>; with <paramref name="onCallingThread"/> (code that must
    /// run on the engine's thread) the time bound is checked after each input instead of ending a hang.
    /// <paramref name="what"/> and <paramref name="seed"/> name a failing input.
    /// </summary>
    public static int Run(string what, int seed, int count, IReadOnlyList<byte[]> examples, Action<byte[]> parse,
        Func<Exception, bool> documented, TimeSpan? perInput = null, long maxBytesPerInput = 64L << 20, bool onCallingThread = false)
    {
        var bound = perInput ?? TimeSpan.FromSeconds(5);
        var random = new Random(seed);
        var refused = 0;
        for (var i = 0; i < count; i++)
        {
            var input = Mutate(examples[random.Next(examples.Count)], random);
            (Exception? Error, long Allocated, TimeSpan Elapsed) Once()
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var clock = Stopwatch.StartNew();
                Exception? error = null;
                try
                {
                    parse(input);
                }
                catch (Exception e)
                {
                    error = e;
                }
                return (error, GC.GetAllocatedBytesForCurrentThread() - before, clock.Elapsed);
            }
            (Exception? Error, long Allocated, TimeSpan Elapsed) result;
            if (onCallingThread)
                result = Once();
            else
            {
                var run = Task.Run(Once);
                if (!run.Wait(bound))
                    throw new TimeoutException($"{what}: input {i} of seed {seed} ran over {bound.TotalSeconds} s: {Show(input)}");
                result = run.Result;
            }
            var (error, allocated, elapsed) = result;
            if (elapsed > bound)
                throw new TimeoutException($"{what}: input {i} of seed {seed} took {elapsed.TotalSeconds:0.0} s, over {bound.TotalSeconds} s: {Show(input)}");
            if (error is not null && !documented(error))
                throw new InvalidOperationException($"{what}: input {i} of seed {seed} threw {error.GetType().Name}: {error.Message}\ninput: {Show(input)}", error);
            if (allocated > maxBytesPerInput)
                throw new InvalidOperationException($"{what}: input {i} of seed {seed} took {allocated} bytes (over {maxBytesPerInput}): {Show(input)}");
            if (error is not null)
                refused++;
        }
        return refused;
    }

    /// <summary>One mutation of <paramref name="example"/>: one to four edits.</summary>
    public static byte[] Mutate(byte[] example, Random random)
    {
        var data = new List<byte>(example);
        for (var edits = random.Next(1, 5); edits > 0; edits--)
        {
            var at = data.Count == 0 ? 0 : random.Next(data.Count);
            switch (random.Next(7))
            {
                case 0 when data.Count > 0:
                    data[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1 when data.Count > 0:
                    data[at] = Interesting[random.Next(Interesting.Length)];
                    break;
                case 2:
                    data.Insert(at, Interesting[random.Next(Interesting.Length)]);
                    break;
                case 3 when data.Count > 0:
                    data.RemoveRange(at, Math.Min(data.Count - at, random.Next(1, 16)));
                    break;
                case 4 when data.Count > 0:
                    var length = Math.Min(data.Count - at, random.Next(1, 64));
                    data.InsertRange(random.Next(data.Count), data.GetRange(at, length));
                    break;
                case 5:
                    data.RemoveRange(at, data.Count - at);
                    break;
                default:
                    var bytes = new byte[random.Next(1, 8)];
                    random.NextBytes(bytes);
                    data.InsertRange(at, bytes);
                    break;
            }
        }
        return data.ToArray();
    }

    private static string Show(byte[] input) =>
        input.Length <= 256 ? Convert.ToHexString(input) : Convert.ToHexString(input, 0, 256) + $"... ({input.Length} bytes)";
}
