/*
 * Checks how OptionReader walks the arguments: Next moves to an option or a bare word, and a typed
 * method then takes the value that follows. One test reads a full command line in order, the other
 * expects an OptionException that names the option.
 */
using Storyvane.Game.Commands;
using Storyvane.PostProcessing;

namespace Storyvane.Tests.Game.Commands;

/// <summary>The one option reader of every command: values read one way, a bad one named with its option.</summary>
public sealed class OptionReaderTests
{
    [Fact]
    public void Reads_names_values_and_typed_values_in_order()
    {
        var reader = new OptionReader(["--size", "640x360", "--frames", "12", "--times", "2, 0.5,2", "--aa", "temporalantialiasing", "story.txt"]);

        Assert.True(reader.Next());
        Assert.Equal((640, 360), reader.Size());
        Assert.True(reader.Next());
        Assert.Equal(12, reader.Count());
        Assert.True(reader.Next());
        // The list "2, 0.5,2" comes back sorted and without its duplicate.
        Assert.Equal([0.5, 2], reader.Times(limit: 3600));
        Assert.True(reader.Next());
        // The name matches whatever its letter case.
        Assert.Equal(AntialiasingMode.TemporalAntialiasing, reader.Choice<AntialiasingMode>());
        Assert.True(reader.Next());
        Assert.Equal("story.txt", reader.Current);
        Assert.False(reader.Next());
    }

    /// <summary>
    /// Edge values: the limit of 3600 is itself excluded, a number is no substitute for an enum
    /// name, and a following option is not taken as a value.
    /// </summary>
    [Theory]
    [InlineData("--size", "640", "option '--size': '640' is not a size such as 1280x720")]
    [InlineData("--frames", "0", "option '--frames': '0' is not a whole number above 0")]
    [InlineData("--time", "3600", "option '--time': '3600' is not a number of seconds (0 or more, below 3600)")]
    [InlineData("--aa", "2", "option '--aa': '2' is not one of None, ")]
    [InlineData("--out", "--size", "option '--out' needs a value")]
    public void A_bad_value_names_its_option(string option, string value, string expected)
    {
        var reader = new OptionReader([option, value]);
        reader.Next();

        // The cast gives the switch arms, which return different types, the common type object.
        OptionException e = Assert.Throws<OptionException>(() => _ = option switch
        {
            "--size" => (object)reader.Size(),
            "--frames" => reader.Count(),
            "--time" => reader.Seconds(allowZero: true, limit: 3600),
            "--aa" => reader.Choice<AntialiasingMode>(),
            _ => reader.Value(),
        });

        Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
    }
}
