/*
 * Runs NativeLogRouting.FormatAlsa on printf-style formats with integer arguments and a lookup
 * that turns a string's address into its text.
 */
namespace Farshot.Tests.Audio;

/// <summary>ALSA's messages arrive as a C format and its arguments; the log gets them filled in.</summary>
public class AlsaMessageTests
{
    /// <summary>
    /// Made-up addresses and the text found there. Address 0 is missing, so looking it up would
    /// throw: the null case passes only if the formatter writes (null) without asking.
    /// </summary>
    private static readonly Dictionary<nint, string> Strings = new() { [1000] = "default", [2000] = "No such file or directory" };

    /// <summary>
    /// A %f shows as ? and uses up no argument, so the 1000 after it still reaches %s. A seventh %s
    /// with six arguments gives ? too.
    /// </summary>
    [Theory]
    [InlineData("Unknown PCM %s", new long[] { 1000 }, "Unknown PCM default")]
    [InlineData("cannot open %s: %s (%d)", new long[] { 1000, 2000, -2 }, "cannot open default: No such file or directory (-2)")]
    [InlineData("rate %u, period %lu, at %p", new long[] { 48000, 480, 0x7f00 }, "rate 48000, period 480, at 0x7f00")]
    [InlineData("%-8s|%5d|%x|%c|100%%", new long[] { 1000, 42, 255, 'A' }, "default|42|ff|A|100%")]
    [InlineData("level %.2f dB of %s", new long[] { 1000 }, "level ? dB of default")]
    [InlineData("%s %s %s %s %s %s %s", new long[] { 1000, 1000, 1000, 1000, 1000, 1000 }, "default default default default default default ?")]
    [InlineData("no arguments, a lone %", new long[0], "no arguments, a lone %")]
    [InlineData("null %s", new long[] { 0 }, "null (null)")]
    public void Formats_are_filled_in_with_their_arguments(string format, long[] args, string expected) =>
        Assert.Equal(expected, NativeLogRouting.FormatAlsa(format, args.Select(a => (nint)a).ToArray(), p => Strings[p]));
}
