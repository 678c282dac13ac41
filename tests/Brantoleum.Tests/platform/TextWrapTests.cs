using Brantoleum.Platform;

namespace Brantoleum.Tests.Platform;

/// <summary>Word wrap: where lines break, what is trimmed at a break, and what is kept as written.</summary>
[Collection("Engine")]
public class TextWrapTests
{
    [DisplayFact]
    public void LinesBreakAtSpacesAndBetweenCjkCharactersAndLoseOnlyTheSpacesAtABreak()
    {
        Engine.RethrowErrors = true;
        try
        {
            using var engine = new Engine(new RaylibBackend(new RaylibOptions { TargetFps = 0, Audio = false }));
            var font = new RaylibFont();
            const float Size = 32f;
            float Width(string s) => font.MeasureLine(s, 0, s.Length, Size) + 0.5f;
            string Wrap(string s, float width) => RaylibBackend.WrapText(s, width, Size, font);

            Assert.Equal("one two\nthree", Wrap("one two three", Width("one two")));
            Assert.Equal("one two\nthree", Wrap("one two   three", Width("one two")));        // the spaces before a break go
            Assert.Equal("one\ntwo\nthree", Wrap("one two three", Width("one")));             // and none starts the next line
            Assert.Equal("one two three", Wrap("one two three", Width("one two three")));
            Assert.Equal("ab \ncd", Wrap("ab \ncd", Width("ab cd")));                          // a line ended by hand keeps its spaces
            Assert.Equal("a\nlongerword\nb", Wrap("a longerword b", Width("a")));             // a long word stays whole
            Assert.Equal("日本語\nテキス\nト", Wrap("日本語テキスト", Width("日本語")));
            Assert.Equal("点数 123\n456", Wrap("点数 123 456", Width("点数 123")));
            Assert.Equal("", Wrap("", 100));
            // A line far longer than the buffers it is put together in.
            string words = string.Join(' ', Enumerable.Repeat("word", 200));
            Assert.Equal(string.Join('\n', Enumerable.Repeat("word word", 100)), Wrap(words, Width("word word")));
        }
        finally
        {
            Engine.RethrowErrors = false;
        }
    }
}
