/*
 * Feeds AppListParser with random JSON-like text and counts how each answer ends. Answer builds a
 * data list through Object and Value, which call each other, and Damage then leaves it whole, cuts
 * it or corrupts it. The test parses the result, checks the parser's limits and passes each link
 * on to AppStoreLink. All draws come from one Random, so adding or reordering a draw changes every
 * answer after it.
 */
using System.Text;
using Floatline.Game.Services;

namespace Floatline.Game.Tests;

/// <summary>
/// The answer parser over a seeded corpus of generated answers: well-formed lists with hostile texts,
/// odd shapes, truncations and byte mutations. Whatever arrives, the parser returns a list or refuses
/// with <see cref="FormatException"/>; nothing else may leave it.
/// </summary>
public class AppListParserFuzzTests
{
    private static readonly string[] Pieces =
    [
        "\\ud800", "\\udc00", "\\ud83d\\ude00", "\\u0000", "\\u001b", "\\\"", "\\\\", "\\/", "\\n", "\\x", "\\u12",
        "é", "😀", "\u202e", "%s", "{", "]", "null", "<script>", "com.a.b", "https://apps.example/a.png", "https://store.example/x?id=com.a.b%ZZ&id=", "?id=%ud800",
    ];

    private static readonly string[] Members = ["name", "description", "link_download", "image", "image_cover", "star", "data", ""];

    private static string Text(Random random)
    {
        var text = new StringBuilder();
        int n = random.Next(0, 6);
        for (int i = 0; i < n; i++)
            text.Append(random.Next(3) == 0 ? Pieces[random.Next(Pieces.Length)] : new string((char)random.Next('a', 'z' + 1), random.Next(1, 80)));
        return text.ToString();
    }

    /// <summary>
    /// Beyond depth 3 the draw is limited to the first five cases, which hold no nested values, so
    /// the recursion ends. Up to there, cases 6 and 7 both give objects, making them twice as
    /// likely as arrays.
    /// </summary>
    private static string Value(Random random, int depth) => random.Next(depth > 3 ? 5 : 8) switch
    {
        0 => "\"" + Text(random) + "\"",
        1 => random.Next(4) switch { 0 => "1e999", 1 => "-0", 2 => "4.5", _ => random.Next().ToString(System.Globalization.CultureInfo.InvariantCulture) },
        2 => random.Next(2) == 0 ? "true" : "null",
        3 => "\"" + random.NextDouble().ToString(System.Globalization.CultureInfo.InvariantCulture) + "\"",
        4 => "[]",
        5 => "[" + string.Join(",", Enumerable.Range(0, random.Next(0, 4)).Select(_ => Value(random, depth + 1))) + "]",
        _ => Object(random, depth + 1),
    };

    /// <summary>
    /// Names are drawn independently, so an object may repeat a member or lack one.
    /// </summary>
    private static string Object(Random random, int depth) =>
        "{" + string.Join(",", Enumerable.Range(0, random.Next(0, 7)).Select(_ => $"\"{Members[random.Next(Members.Length)]}\":{Value(random, depth)}")) + "}";

    private static string Answer(Random random) =>
        "{\"data\":[" + string.Join(",", Enumerable.Range(0, random.Next(0, 60)).Select(_ => random.Next(6) == 0 ? Value(random, 1) : Object(random, 1))) + "]}";

    private static string Damage(Random random, string answer)
    {
        switch (random.Next(4))
        {
            case 0: return answer;
            // The + 1 lets the cut fall anywhere from the empty string to the whole answer.
            case 1: return answer[..random.Next(answer.Length + 1)];
            case 2:
                var bytes = Encoding.UTF8.GetBytes(answer);
                for (int i = random.Next(1, 6); i > 0 && bytes.Length > 0; i--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                // This decoder replaces invalid byte sequences instead of throwing, so broken
                // UTF-8 reaches the parser as replacement characters.
                return new UTF8Encoding(false).GetString(bytes);
            default:
                var chars = answer.ToCharArray();
                // Most of this range is surrogates, so the string usually ends up with unpaired
                // ones, which the byte route cannot produce.
                for (int i = random.Next(1, 4); i > 0 && chars.Length > 0; i--) chars[random.Next(chars.Length)] = (char)random.Next(0xD700, 0xE000);
                return new string(chars);
        }
    }

    [Fact]
    public void NoExceptionButARefusalLeavesTheParserOverTwentyFourThousandAnswers()
    {
        // The fixed seed makes a failure repeatable.
        var random = new Random(20261225);
        int read = 0, refused = 0;
        // Holds up to five unexpected exceptions, failed assertions in the loop included; a sixth
        // is not caught and ends the test at once.
        var escaped = new List<string>();
        for (int i = 0; i < 24_000; i++)
        {
            var answer = Damage(random, Answer(random));
            try
            {
                var apps = AppListParser.Parse(answer, "x");
                Assert.True(apps.Count <= AppListParser.MaxApps);
                Assert.All(apps, a => Assert.True(a.name.Length <= AppListParser.MaxNameLength && a.linkDownload.Length <= AppListParser.MaxLinkLength));
                // What the panel then does with an entry's link must not throw either.
                foreach (var app in apps) _ = AppStoreLink.IdentifierOf(app.linkDownload);
                read++;
            }
            catch (FormatException) { refused++; }
            catch (Exception ex) when (escaped.Count < 5) { escaped.Add($"{ex.GetType().Name}: {ex.Message} in {answer[..Math.Min(200, answer.Length)]}"); }
        }
        Assert.Empty(escaped);
        // The corpus exercises both sides.
        Assert.True(read > 1000 && refused > 1000, $"read {read}, refused {refused}");
    }
}
