using System.Globalization;
using CsCheck;
using Xunit.Abstractions;

namespace Brimo.Runtime.Tests.Fuzz;

/// <summary>
/// The fuzz harness: every file of the corpus (a case each reader once got wrong, and a good file
/// to start from), then mutations of the corpus for a bounded time per reader. The bound is
/// BRIMO_FUZZ_SECONDS (default 8 s a reader, so the suite stays under a minute); set it higher for
/// a long run (README). A fault prints the shrunk input and the seed to repeat it.
/// </summary>
public class FuzzTests(ITestOutputHelper output)
{
    private static readonly string CorpusRoot = Path.Combine(AppContext.BaseDirectory, "Fuzz", "corpus");

    public static TheoryData<string, string> Corpus()
    {
        var data = new TheoryData<string, string>();
        foreach (var target in FuzzTargets.Names)
            foreach (var file in Directory.GetFiles(Path.Combine(CorpusRoot, target), "*.json").Order(StringComparer.Ordinal))
                data.Add(target, Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Corpus))]
    public void Every_corpus_file_is_read_or_refused_cleanly(string target, string file)
    {
        bool accepted = FuzzTargets.Run(target, File.ReadAllText(Path.Combine(CorpusRoot, target, file)));
        if (file.StartsWith("bad-", StringComparison.Ordinal)) Assert.False(accepted, "a bad case was accepted");
        if (file == "good.json") Assert.True(accepted, $"the good seed was refused: {FuzzTargets.LastRefusal}");
    }

    /// <summary>Pieces that broke readers before: lone surrogates, extremes, wrong kinds, repeats.</summary>
    private static readonly string[] Tokens =
    [
        "\"\\ud800\"", "\\udc00", "1e30", "3.4e38", "-3.4e38", "1e-45", "5e-324", "1e308", "0", "-1", "2147483647", "-2147483648",
        "9223372036854775808", "null", "true", "[]", "{}", "\"\"", "\"W,Right\"", "\"Keypad0 \"", "\"GetType\"", "\"nope\"",
        "\"../../etc/passwd\"", ",", ":", "[", "]", "{", "}", "\"", "\\", "NaN", "\"NaN\"", "\"Infinity\"",
    ];

    private static Gen<string> Mutations(string target)
    {
        var seeds = Directory.GetFiles(Path.Combine(CorpusRoot, target), "*.json").Order(StringComparer.Ordinal).Select(File.ReadAllText).ToArray();
        var one = Gen.Select(Gen.Int[0, 3], Gen.Int[0, 1 << 20], Gen.Int[0, 16], Gen.Int[0, Tokens.Length - 1]);
        return Gen.Select(Gen.Int[0, seeds.Length - 1], one.Array[1, 4], (s, ops) =>
        {
            var text = seeds[s];
            foreach (var (kind, at, length, token) in ops)
            {
                int i = text.Length == 0 ? 0 : at % text.Length;
                int n = Math.Min(length, text.Length - i);
                text = kind switch
                {
                    0 => string.Concat(text.AsSpan(0, i), Tokens[token], text.AsSpan(i + n)), // replace a span
                    1 => text.Remove(i, n),                                                   // cut a span
                    2 => text.Insert(i, text.Substring(i, n)),                                // repeat a span
                    _ => text.Insert(i, Tokens[token]),                                       // insert a piece
                };
            }
            return text;
        });
    }

    private static int Seconds() =>
        int.TryParse(Environment.GetEnvironmentVariable("BRIMO_FUZZ_SECONDS"), NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 8;

    [Theory]
    [InlineData("replay")]
    [InlineData("content")]
    [InlineData("save")]
    public void Mutated_files_are_read_or_refused_cleanly(string target) =>
        Mutations(target).Sample(text => { FuzzTargets.Run(target, text); }, output.WriteLine, time: Seconds(), threads: Math.Max(1, Environment.ProcessorCount / 2));
}
