namespace Emberwake.Game.UI;

/// <summary>
/// The "SS:CC" texts, each made once on first use: the timer changes every frame, and a steady frame must
/// not allocate.
/// </summary>
internal static class TimerTexts
{
    private static readonly string?[] s_texts = new string?[60 * 100];
    private static bool s_all;

    /// <summary>Makes every text now (loading time), so the first countdown of the process allocates nothing.</summary>
    public static void MakeAll()
    {
        if (s_all)
        {
            return;
        }

        for (int i = 0; i < s_texts.Length; i++)
        {
            Get(i / 100, i % 100);
        }

        s_all = true;
    }

    public static string Get(int seconds, int hundredths)
    {
        int index = seconds * 100 + hundredths;
        return s_texts[index] ??= string.Create(5, index, static (span, i) =>
        {
            int s = i / 100, c = i % 100;
            span[0] = (char)('0' + s / 10);
            span[1] = (char)('0' + s % 10);
            span[2] = ':';
            span[3] = (char)('0' + c / 10);
            span[4] = (char)('0' + c % 10);
        });
    }
}
