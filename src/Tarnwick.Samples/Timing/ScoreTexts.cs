using System.Globalization;

namespace Tarnwick.Samples.Timing;

/// <summary>Scores as text, made once, so showing a new score during play makes no garbage.</summary>
internal static class ScoreTexts
{
    /// <summary>Scores up to this one are kept; a higher one (a long way past any real round) is written out each time.</summary>
    public const int Kept = 999;

    private static readonly string[] Texts = Make();

    public static string Of(int score) =>
        score >= 0 && score <= Kept ? Texts[score] : score.ToString(CultureInfo.InvariantCulture);

    private static string[] Make()
    {
        var texts = new string[Kept + 1];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
