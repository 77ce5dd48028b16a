// Point codes as practitioners type them are recognised as codes; everything else stays literal text.
namespace Jingluo.Atlas.Tests.Content;

public class PointCodeQueryTests
{
    static readonly HashSet<string> Meridians = new() { "LU", "LI", "ST", "SP", "HE", "SI", "BL", "KID", "P", "SJ", "GB", "LIV", "DU", "REN" };

    [Theory]
    [InlineData("st36", "ST 36")]
    [InlineData("ST-36", "ST 36")]
    [InlineData("St 36", "ST 36")]
    [InlineData("  st 036 ", "ST 36")]
    [InlineData("LI4", "LI 4")]
    [InlineData("li-4", "LI 4")]
    [InlineData("LI 4", "LI 4")]
    [InlineData("liv3", "LIV 3")]
    [InlineData("p6", "P 6")]
    [InlineData("ren12", "REN 12")]
    // other charts' abbreviations of the same meridians
    [InlineData("HT7", "HE 7")]
    [InlineData("KI 3", "KID 3")]
    [InlineData("PC6", "P 6")]
    [InlineData("LR3", "LIV 3")]
    [InlineData("GV20", "DU 20")]
    [InlineData("CV 17", "REN 17")]
    [InlineData("TE5", "SJ 5")]
    // not codes: words, a code without its number or the other way round, unknown letters, more than a code
    [InlineData("zusanli", null)]
    [InlineData("knee pain", null)]
    [InlineData("LI", null)]
    [InlineData("36", null)]
    [InlineData("cun 3", null)]
    [InlineData("LI 4 Hegu", null)]
    [InlineData("LI 4, ST 36", null)]
    [InlineData("ST 3 6", null)]
    [InlineData("", null)]
    public void A_code_is_recognised_as_it_is_typed(string typed, string? code) =>
        Assert.Equal(code, Jingluo.Atlas.Content.PointCodeQuery.TryParse(typed, Meridians)?.ToString());

    [Theory]
    [InlineData("LI 4 Hegu", true)]
    [InlineData("LI 14 Binao", false)]
    [InlineData("LI 45", false)]
    [InlineData("LIV 4 Zhongfeng", false)]
    [InlineData("ALI 4", false)]
    public void A_name_is_the_code_s_point_only_when_it_starts_with_the_whole_code(string name, bool names) =>
        Assert.Equal(names, Jingluo.Atlas.Content.PointCodeQuery.TryParse("li4", Meridians)!.Names(name));

    [Fact]
    public void In_a_text_the_code_is_found_where_it_stands_alone()
    {
        var code = Jingluo.Atlas.Content.PointCodeQuery.TryParse("LI-4", Meridians)!;
        Assert.Equal(new[] { (9, 13), (18, 22) }, code.Find("combine: LI 4 and li-4, not LI 14, LIV 4 or LI 45"));
    }
}
