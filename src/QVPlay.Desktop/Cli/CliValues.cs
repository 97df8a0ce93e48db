using System.CommandLine;
using System.Globalization;

namespace QVPlay.Desktop.Cli;

/// <summary>
/// Options whose mistakes read as the program's own one-line messages ("--width needs a whole number from 1 to
/// 100000"), and the first problem of a parse.
/// </summary>
public static class CliValues
{
    /// <summary>A flag.</summary>
    public static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>A text value; <paramref name="missing"/> when the option comes without one.</summary>
    public static Option<string?> Text(string name, string valueName, string description, string missing) => NeedsValue(new Option<string?>(name)
    {
        Description = description,
        HelpName = valueName,
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r =>
        {
            // an option name is no value, even one this program does not know (an empty value is the start-up check's to word)
            if (r.Tokens.Count == 1 && !r.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal)) return r.Tokens[0].Value;
            r.AddError(missing);
            return null;
        },
    }, missing);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; <paramref name="bad"/> when missing or out of range.</summary>
    public static Option<int> Int(string name, string valueName, string description, int min, int max, int fallback, string bad,
        Func<int, bool>? also = null) => NeedsValue(new Option<int>(name)
        {
            Description = description,
            HelpName = valueName,
            Arity = ArgumentArity.ZeroOrOne,
            DefaultValueFactory = _ => fallback,
            CustomParser = r =>
            {
                if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
                    && n >= min && n <= max && (also?.Invoke(n) ?? true)) return n;
                r.AddError(bad);
                return fallback;
            },
        }, bad);

    /// <summary>An option given without its value says <paramref name="missing"/> (the value's own parser is not asked then).</summary>
    public static Option<T> NeedsValue<T>(Option<T> option, string missing)
    {
        option.Validators.Add(r =>
        {
            if (!r.Implicit && r.Tokens.Count == 0) r.AddError(missing);
        });
        return option;
    }

    /// <summary>
    /// The first problem of <paramref name="parse"/> as one line: a token nothing takes (<paramref name="unmatched"/>
    /// words it), else the first error in the order of the command line.
    /// </summary>
    public static string? FirstProblem(ParseResult parse, Func<string, string> unmatched)
    {
        if (parse.UnmatchedTokens.Count > 0) return unmatched(parse.UnmatchedTokens[0]);
        return parse.Errors.Count > 0 ? parse.Errors[0].Message : null;
    }

    /// <summary>True when <paramref name="later"/> comes after the last <paramref name="earlier"/> (for switches that undo each other).</summary>
    public static bool LastWins(IReadOnlyList<string> args, string later, string earlier) =>
        LastIndex(args, later) > LastIndex(args, earlier);

    static int LastIndex(IReadOnlyList<string> args, string name)
    {
        for (var i = args.Count - 1; i >= 0; i--)
            if (args[i] == name) return i;
        return -1;
    }
}
