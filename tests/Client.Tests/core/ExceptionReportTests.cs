/*
 * Covers the two guards on outgoing exception reports: Clean, which masks credentials and bounds
 * the length, and ExceptionReportLimit, which decides by text and time whether a report may go.
 * Times are passed in as seconds, so no test waits.
 */
using Vorn.Game;

namespace Vorn.Client.Tests.Core;

/// <summary>What an exception report may carry and how often reports may go out.</summary>
public class ExceptionReportTests
{
    /// <summary>
    /// The key and the punctuation around a value survive and only the value becomes ***. The last
    /// row has a key-like word without a value and stays whole.
    /// </summary>
    public static TheoryData<string, string> Texts => new()
    {
        { "NullReferenceException: Object reference not set", "NullReferenceException: Object reference not set" },
        { "POST /pay?sign=9f86d081884c7d65&order=12 failed", "POST /pay?sign=***&order=12 failed" },
        { "{\"accessToken\":\"EAAB.cd-ef\",\"userId\":\"7\"}", "{\"accessToken\":\"***\",\"userId\":\"7\"}" },
        { "push_token: fcm:APA91b rejected", "push_token: *** rejected" },
        { "Authorization: Bearer eyJhbGciOi.J9", "Authorization: *** ***" },
        { "login(password='hunter2', pwd=x)", "login(password='***', pwd=***)" },
        { "the tokens are fine", "the tokens are fine" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Credentials_are_masked_and_everything_else_kept(string text, string expected) =>
        Assert.Equal(expected, ExceptionReport.Clean(text, 1000));

    [Fact]
    public void A_long_text_is_cut_to_its_bound()
    {
        Assert.Equal(new string('x', 10), ExceptionReport.Clean(new string('x', 50), 10));
        Assert.Equal("", ExceptionReport.Clean(null, 10));
    }

    [Fact]
    public void The_same_text_goes_at_most_once_a_minute_and_any_texts_a_few_times_a_minute()
    {
        var limit = new ExceptionReportLimit(perWindow: 3);

        Assert.True(limit.Allow("a", 0));
        Assert.False(limit.Allow("a", 59.9));
        Assert.True(limit.Allow("b", 1));
        Assert.True(limit.Allow("c", 2));
        Assert.False(limit.Allow("d", 3));
        // The minute slides: at 60 the first "a" has aged out. At 60.5 "b", "c" and the new "a"
        // fill the three places, and at 61 "b" leaves, so "e" passes; its refusal did not count
        // against it.
        Assert.True(limit.Allow("a", 60));
        Assert.False(limit.Allow("e", 60.5));
        Assert.True(limit.Allow("e", 61));
    }

    [Fact]
    public void Many_different_texts_do_not_keep_growing_the_table_of_texts_seen()
    {
        var limit = new ExceptionReportLimit(perWindow: 2);
        for (var i = 0; i < 10_000; i++)
        {
            // Steps of 61 s put each text in a window of its own.
            limit.Allow("text " + i, i * 61.0);
        }
        // With two per window the table may hold at most 9 of the 10,000 texts.
        Assert.InRange(limit.TextsKept, 1, 4 * limit.PerWindow + 1);
        Assert.True(limit.Allow("text 9999", 9999 * 61.0 + 61));
    }
}
