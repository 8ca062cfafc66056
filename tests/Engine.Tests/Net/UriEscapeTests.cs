/*
 * Pins UriEscape.Escape by pairs of input and expected output: what a URI may hold passes through,
 * square brackets included, and other characters become the percent-encoded bytes of their UTF-8
 * form.
 */
namespace Kelva.Engine.Tests.Net;

public sealed class UriEscapeTests
{
    /// <summary>
    /// A percent sign stays only before two hex digits: %20 is kept, %zz becomes %25zz.
    /// </summary>
    [Theory]
    [InlineData("https://h/p?a=1&b=2#f", "https://h/p?a=1&b=2#f")]
    [InlineData("https://h/a b?x=c d", "https://h/a%20b?x=c%20d")]
    [InlineData("https://h/p?v=a%20b", "https://h/p?v=a%20b")]
    [InlineData("https://h/100%", "https://h/100%25")]
    [InlineData("https://h/%zz", "https://h/%25zz")]
    [InlineData("https://h/カ", "https://h/%E3%82%AB")]
    [InlineData("https://h/\"<>|{}^`\\", "https://h/%22%3C%3E%7C%7B%7D%5E%60%5C")]
    [InlineData("https://h/p?patch=12.5&x=[1]", "https://h/p?patch=12.5&x=[1]")]
    [InlineData("https://h/😀", "https://h/%F0%9F%98%80")]
    public void Encodes_only_what_may_not_appear_in_a_uri(string text, string expected) =>
        Assert.Equal(expected, UriEscape.Escape(text));
}
