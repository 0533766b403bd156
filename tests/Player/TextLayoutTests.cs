/*
 * Checks wrapping at a width of 6, measured in UTF-16 units: an emoji counts 2, so "12345" and one
 * emoji make 7 and must part.
 */
using Quillmere.Player.Window;

namespace Quillmere.Tests.Player;

public sealed class TextLayoutTests
{
    [Theory]
    [InlineData("one two three", "one|two|three")]
    [InlineData("게임을 시작하기 전에", "게임을|시작하기|전에")]
    [InlineData("开始游戏之前，请阅读。", "开始游戏之|前，请阅读。")]
    [InlineData("unbreakable\n\nend", "unbrea|kable||end")]
    [InlineData("12345😀😀", "12345|😀😀")]
    public void Text_wraps_where_its_script_allows(string text, string lines) =>
        Assert.Equal(lines.Split('|'), TextLayout.Wrap(text, 6, piece => piece.Length));
}
