// The shipped points held to the nomenclature every practitioner knows: the names of the well-known points, the
// special points each information text names (the five shu points and their phases, yuan, luo, xi-cleft, front-mu,
// back-shu, the eight influential and the eight confluent points, the windows of heaven and the four seas), and
// where the model puts them: each point on its part of the body, in order along the limbs, and no point on
// another. Every check lists all that is off before failing.
using System.Text.RegularExpressions;
using Jingluo.App.Content;
using NVector3 = System.Numerics.Vector3;

namespace Jingluo.Atlas.Tests.Content;

/// <summary>
/// The content fixture supplies the point tables and texts, the model fixture the landmarks, point
/// positions and drawn courses. The tests compare them with the tables written here, gather what
/// differs as strings and end in NoProblems. A malformed table entry throws instead, since it is an
/// error in the test's own data.
/// </summary>
public class StandardPointsTests(ContentFixture content, ModelFixture model) : IClassFixture<ContentFixture>, IClassFixture<ModelFixture>
{
    /// <summary>
    /// Passes on an empty list; otherwise the message gives the count and then one problem per
    /// line.
    /// </summary>
    static void NoProblems(List<string> problems, string what) =>
        Assert.True(problems.Count == 0, problems.Count + " " + what + ":\n" + string.Join("\n", problems));

    // ---- names ----

    /// <summary>Code, pinyin and characters of the points a practitioner names without thinking.</summary>
    const string WellKnown = """
        LU_1 Zhongfu 中府, LU_5 Chize 尺泽, LU_6 Kongzui 孔最, LU_7 Lieque 列缺, LU_9 Taiyuan 太渊, LU_10 Yuji 鱼际, LU_11 Shaoshang 少商,
        LI_1 Shangyang 商阳, LI_4 Hegu 合谷, LI_5 Yangxi 阳溪, LI_10 Shousanli 手三里, LI_11 Quchi 曲池, LI_15 Jianyu 肩髃, LI_20 Yingxiang 迎香,
        ST_1 Chengqi 承泣, ST_4 Dicang 地仓, ST_6 Jiache 颊车, ST_7 Xiaguan 下关, ST_8 Touwei 头维, ST_9 Renying 人迎, ST_25 Tianshu 天枢,
        ST_34 Liangqiu 梁丘, ST_35 Dubi 犊鼻, ST_36 Zusanli 足三里, ST_37 Shangjuxu 上巨虚, ST_39 Xiajuxu 下巨虚, ST_40 Fenglong 丰隆,
        ST_41 Jiexi 解溪, ST_44 Neiting 内庭, ST_45 Lidui 厉兑,
        SP_1 Yinbai 隐白, SP_3 Taibai 太白, SP_4 Gongsun 公孙, SP_6 Sanyinjiao 三阴交, SP_9 Yinlingquan 阴陵泉, SP_10 Xuehai 血海,
        SP_15 Daheng 大横, SP_21 Dabao 大包,
        HE_1 Jiquan 极泉, HE_3 Shaohai 少海, HE_5 Tongli 通里, HE_7 Shenmen 神门, HE_9 Shaochong 少冲,
        SI_3 Houxi 后溪, SI_6 Yanglao 养老, SI_11 Tianzong 天宗, SI_19 Tinggong 听宫,
        BL_1 Jingming 睛明, BL_2 Cuanzhu 攒竹, BL_10 Tianzhu 天柱, BL_13 Feishu 肺俞, BL_15 Xinshu 心俞, BL_17 Geshu 膈俞, BL_18 Ganshu 肝俞,
        BL_20 Pishu 脾俞, BL_23 Shenshu 肾俞, BL_25 Dachangshu 大肠俞, BL_32 Ciliao 次髎, BL_40 Weizhong 委中, BL_43 Gaohuang 膏肓,
        BL_57 Chengshan 承山, BL_60 Kunlun 昆仑, BL_62 Shenmai 申脉, BL_67 Zhiyin 至阴,
        KID_1 Yongquan 涌泉, KID_3 Taixi 太溪, KID_6 Zhaohai 照海, KID_7 Fuliu 复溜, KID_27 Shufu 俞府,
        P_3 Quze 曲泽, P_6 Neiguan 内关, P_7 Daling 大陵, P_8 Laogong 劳宫, P_9 Zhongchong 中冲,
        SJ_3 Zhongzhu 中渚, SJ_5 Waiguan 外关, SJ_6 Zhigou 支沟, SJ_17 Yifeng 翳风, SJ_23 Sizhukong 丝竹空,
        GB_1 Tongziliao 瞳子髎, GB_2 Tinghui 听会, GB_14 Yangbai 阳白, GB_20 Fengchi 风池, GB_21 Jianjing 肩井, GB_30 Huantiao 环跳,
        GB_34 Yanglingquan 阳陵泉, GB_39 Xuanzhong 悬钟, GB_40 Qiuxu 丘墟, GB_41 Zulinqi 足临泣,
        LIV_1 Dadun 大敦, LIV_2 Xingjian 行间, LIV_3 Taichong 太冲, LIV_8 Ququan 曲泉, LIV_13 Zhangmen 章门, LIV_14 Qimen 期门,
        DU_1 Changqiang 长强, DU_4 Mingmen 命门, DU_14 Dazhui 大椎, DU_16 Fengfu 风府, DU_20 Baihui 百会, DU_24 Shenting 神庭, DU_26 Shuigou 水沟,
        REN_1 Huiyin 会阴, REN_3 Zhongji 中极, REN_4 Guanyuan 关元, REN_6 Qihai 气海, REN_8 Shenque 神阙, REN_12 Zhongwan 中脘,
        REN_17 Danzhong 膻中, REN_22 Tiantu 天突, REN_24 Chengjiang 承浆
        """;

    [Fact]
    public void WellKnownPoints_CarryTheirStandardPinyinAndCharacters()
    {
        var problems = new List<string>();
        // Entries are parted by commas and trimmed, which also removes the line breaks of the
        // table.
        foreach (string entry in WellKnown.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // An entry must be exactly code, pinyin and characters, parted by single spaces;
            // anything else stops the test.
            var (code, pinyin, chinese) = entry.Split(' ') is [var c, var p, var h] ? (c, p, h) : throw new FormatException(entry);
            // A code missing from the tables is noted and the loop goes on, so that one gap does
            // not hide the rest.
            if (!content.ByCode.TryGetValue(code, out var row)) { problems.Add($"{code}: not in the point tables"); continue; }
            // Both names are compared letter for letter, so a difference in capitals or spacing
            // counts as another name.
            if (row.Pinyin != pinyin || row.Chinese != chinese)
                problems.Add($"{row.File}:{row.Line}: {code} is {row.Pinyin} {row.Chinese}, the standard name is {pinyin} {chinese}");
        }
        NoProblems(problems, "points under another name");
    }

    // ---- the special points the texts name ----

    static readonly string[] Phases = ["Wood", "Fire", "Earth", "Metal", "Water"];

    /// <summary>Each of the twelve channels: its phase and its five shu points, well to sea.</summary>
    static readonly (string meridian, string phase, int well, int spring, int stream, int river, int sea)[] ShuPoints =
    {
        ("LU", "Metal", 11, 10, 9, 8, 5), ("LI", "Metal", 1, 2, 3, 5, 11), ("ST", "Earth", 45, 44, 43, 41, 36),
        ("SP", "Earth", 1, 2, 3, 5, 9), ("HE", "Fire", 9, 8, 7, 4, 3), ("SI", "Fire", 1, 2, 3, 5, 8),
        ("BL", "Water", 67, 66, 65, 60, 40), ("KID", "Water", 1, 2, 3, 7, 10), ("P", "Fire", 9, 8, 7, 5, 3),
        ("SJ", "Fire", 1, 2, 3, 6, 10), ("GB", "Wood", 44, 43, 41, 38, 34), ("LIV", "Wood", 1, 2, 3, 4, 8),
    };

    /// <summary>
    /// Holds for the twelve channels of ShuPoints. DU and REN are not among them and would come out
    /// as yang.
    /// </summary>
    static bool Yin(string meridian) => meridian is "LU" or "SP" or "HE" or "KID" or "P" or "LIV";

    /// <summary>The phase of a shu point: yin channels start at Wood, yang channels at Metal, and go round the
    /// generating cycle from the well to the sea.</summary>
    static string PhaseOf(string meridian, int shu) => Phases[(shu + (Yin(meridian) ? 0 : 3)) % 5];

    /// <summary>
    /// Steps round the generating cycle, so it relies on the order of Phases. Adding 5 keeps the
    /// index from going below zero: one step back from Wood is (0 - 1 + 5) % 5 = 4, Water. For the
    /// tonification point of LU, Metal goes back to Earth, which a yin channel has at index 2, its
    /// stream point LU_9. For ST, Earth goes back to Fire, which a yang channel has at index 3, its
    /// river point ST_41.
    /// </summary>
    static string Shift(string phase, int by) => Phases[(Array.IndexOf(Phases, phase) + by + 5) % 5];

    /// <summary>
    /// Gives the form in which the tables and the model key their points, such as LU_9.
    /// </summary>
    static string Code(string meridian, int number) => meridian + "_" + number;

    /// <summary>Every category with its wording in english, dutch and spanish (regular expressions, case ignored)
    /// and the points that carry it, each with what the category line must also name in that clause, if anything.</summary>
    static IEnumerable<(string name, string[] terms, Dictionary<string, string[]?> points)> Categories()
    {
        // The position in this array is the index that Shu and PhaseOf take, and shuTerms has to
        // follow the same order.
        string[] shuNames = ["well", "spring", "stream", "river", "sea"];
        // Each inner array holds one pattern per language, in the order of
        // ContentFixture.Languages. The lookarounds on the sea point keep a lower he-sea clause
        // from counting as a he-sea one: ST_37 is the first kind but not the second.
        string[][] shuTerms =
        [
            ["Jing-Well", "Jing-putpunt", "Jing-Pozo"], ["Ying-Spring", "Ying-bronpunt", "Ying-Manantial"],
            ["Shu-Stream", "Shu-stroompunt", "Shu-Arroyo"], ["Jing-River", "Jing-rivierpunt", "Jing-Río"],
            [@"(?<!Lower )He-Sea", @"(?<!onderste )He-zeepunt", @"He-Mar(?! inferior)"],
        ];
        // Gives twelve points per category, one for each channel. A null value means that the
        // clause needs no further word.
        for (int s = 0; s < 5; s++)
            yield return (shuNames[s], shuTerms[s], ShuPoints.ToDictionary(m => Code(m.meridian, Shu(m, s)), _ => (string[]?)null));

        var phaseTerms = new Dictionary<string, string[]>
        {
            ["Wood"] = ["Wood point", "Houtpunt", "punto Madera"], ["Fire"] = ["Fire point", "Vuurpunt", "punto Fuego"],
            ["Earth"] = ["Earth point", "Aardepunt", "punto Tierra"], ["Metal"] = ["Metal point", "Metaalpunt", "punto Metal"],
            ["Water"] = ["Water point", "Waterpunt", "punto Agua"],
        };
        // Each channel has five shu points and five phases, so every phase gets one point per
        // channel, twelve in all. For Metal these include LU_8, the river point of a yin channel,
        // and LI_1, the well point of a yang one.
        foreach (string phase in Phases)
            yield return (phase + " phase", phaseTerms[phase], ShuPoints
                .SelectMany(m => Enumerable.Range(0, 5).Where(s => PhaseOf(m.meridian, s) == phase).Select(s => Code(m.meridian, Shu(m, s))))
                .ToDictionary(c => c, _ => (string[]?)null));

        // Tonification at the mother phase, sedation at the child, horary at the channel's own.
        foreach (var (name, terms, by) in new[]
        {
            ("tonification", new[] { "tonification", "tonificatiepunt", "tonificación" }, -1),
            ("sedation", new[] { "sedation", "sedatiepunt", "sedación" }, 1),
            ("horary", new[] { "horary", "horair punt", "punto horario" }, 0),
        })
            yield return (name, terms, ShuPoints.ToDictionary(
                m => Code(m.meridian, Shu(m, Enumerable.Range(0, 5).Single(s => PhaseOf(m.meridian, s) == Shift(m.phase, by)))), _ => (string[]?)null));

        // One point for each of the twelve channels, and REN_15.
        yield return ("yuan-source", ["Yuan-Source", "Yuan-oorsprongspunt", "Yuan-Fuente"], Points(
            "LU_9 LI_4 ST_42 SP_3 HE_7 SI_4 BL_64 KID_3 P_7 SJ_4 GB_40 LIV_3 REN_15"));
        // Fifteen points: one for each channel, one each for DU and REN, and a second one on the
        // spleen channel, SP_21.
        yield return ("luo-connecting", ["Luo-Connecting", "Luo-verbindingspunt", "Luo-Conexión"], Points(
            "LU_7 LI_6 ST_40 SP_4 HE_5 SI_7 BL_58 KID_4 P_6 SJ_5 GB_37 LIV_5 DU_1 REN_15 SP_21"));
        // After the twelve channels come four points for the Yin and Yang Qiao and the Yin and
        // Yang Wei vessels.
        yield return ("xi-cleft", ["Xi-Cleft", "Xi-spleetpunt", "Xi-Hendidura"], Points(
            "LU_6 LI_7 ST_34 SP_8 HE_6 SI_6 BL_63 KID_5 P_4 SJ_7 GB_36 LIV_6 KID_8 BL_59 KID_9 GB_35"));
        // From here on three categories also name an organ, and the clause has to contain it in
        // the language under test. ST_36 and BL_40 are he-sea points as well and so need a clause
        // for each.
        yield return ("lower he-sea", ["Lower He-Sea", "onderste He-zeepunt", "He-Mar inferior"], Organs(
            "ST_36 Stomach, ST_37 LargeIntestine, ST_39 SmallIntestine, BL_39 Sanjiao, BL_40 Bladder, GB_34 Gallbladder"));
        // Twelve organs with one point each. The organ often differs from the point's own channel,
        // as with LU_1 for the lung but GB_25 for the kidney, so the code alone does not give it.
        yield return ("front-mu", ["Front-mu", "Voor-mu-punt", "Mu frontal"], Organs(
            "LU_1 Lung, REN_17 Pericardium, REN_14 Heart, LIV_13 Spleen, LIV_14 Liver, GB_25 Kidney, ST_25 LargeIntestine, " +
            "REN_4 SmallIntestine, REN_5 Sanjiao, REN_12 Stomach, GB_24 Gallbladder, REN_3 Bladder"));
        yield return ("back-shu", ["Back-shu", "Rug-shu-punt", "Shu dorsal"], Organs(
            "BL_13 Lung, BL_14 Pericardium, BL_15 Heart, BL_18 Liver, BL_19 Gallbladder, BL_20 Spleen, BL_21 Stomach, " +
            "BL_22 Sanjiao, BL_23 Kidney, BL_25 LargeIntestine, BL_27 SmallIntestine, BL_28 Bladder"));
        // The words are matched as whole words and with regard to case, unlike the category terms.
        // This is why the Spanish entry for REN_17 has a capital and why "fu" is not met inside a
        // longer word.
        yield return ("hui-meeting", ["Hui-Meeting", "Hui-verzamelpunt", "punto Hui"], new Dictionary<string, string[]?>
        {
            ["LIV_13"] = ["zang", "zang", "zang"], ["REN_12"] = ["fu", "fu", "fu"], ["REN_17"] = ["qi", "qi", "Qi"],
            ["BL_17"] = ["blood", "bloed", "sangre"], ["GB_34"] = ["sinews", "pezen", "tendones"], ["BL_11"] = ["bone", "botten", "huesos"],
            ["LU_9"] = ["vessels", "bloedvaten", "vasos"], ["GB_39"] = ["marrow", "merg", "médula"],
        });
        // The vessel names are the same in the three languages, so one word serves them all.
        yield return ("confluent", ["Confluent point", "openingspunt", "punto de apertura"], new Dictionary<string, string[]?>
        {
            ["LU_7"] = Same("Ren Mai"), ["SP_4"] = Same("Chong Mai"), ["SI_3"] = Same("Du Mai"), ["BL_62"] = Same("Yang Qiao Mai"),
            ["KID_6"] = Same("Yin Qiao Mai"), ["P_6"] = Same("Yin Wei Mai"), ["SJ_5"] = Same("Yang Wei Mai"), ["GB_41"] = Same("Dai Mai"),
        });
        yield return ("window of heaven", ["Window of Heaven", "Venster", "Ventana del Cielo"], Points(
            "LU_3 LI_18 ST_9 SI_16 SI_17 BL_10 SJ_16 DU_16 REN_22 P_1"));
        // ST_9 is a window of heaven as well. A point may belong to several categories, each
        // looked for by its own term.
        yield return ("sea of qi", ["Sea of Qi point", "Zee van Qi", "punto del Mar del Qi"], Points("ST_9 DU_14 DU_15 REN_17"));
        yield return ("sea of blood", ["Sea of Blood", "Zee van Bloed", "Mar de la Sangre"], Points("BL_11 ST_37 ST_39"));
        yield return ("sea of marrow", ["Sea of Marrow", "Zee van Merg", "Mar de la Médula"], Points("DU_20 DU_16"));
        yield return ("sea of water and grain", ["Sea of Water and Grain", "Zee van Water en Graan", "Mar del Agua y los Cereales"], Points("ST_30 ST_36"));
    }

    /// <summary>
    /// Turns the index 0 to 4, well to sea, into the point number of that channel. Callers stay
    /// within this range; a larger index would give the sea point.
    /// </summary>
    static int Shu((string meridian, string phase, int well, int spring, int stream, int river, int sea) m, int s) =>
        s switch { 0 => m.well, 1 => m.spring, 2 => m.stream, 3 => m.river, _ => m.sea };

    /// <summary>
    /// Codes must be parted by one space and appear once: a repeated code makes ToDictionary throw.
    /// </summary>
    static Dictionary<string, string[]?> Points(string codes) => codes.Split(' ').ToDictionary(c => c, _ => (string[]?)null);

    /// <summary>
    /// One copy for each language, so that the index of the language works here as it does for
    /// translated words.
    /// </summary>
    static string[] Same(string word) => [word, word, word];

    /// <summary>
    /// The keys are written without spaces because Organs splits each pair at the space. The values
    /// follow the order of the languages.
    /// </summary>
    static readonly Dictionary<string, string[]> OrganNames = new()
    {
        ["Lung"] = ["Lung", "Long", "Pulmón"], ["LargeIntestine"] = ["Large Intestine", "Dikke Darm", "Intestino Grueso"],
        ["Stomach"] = ["Stomach", "Maag", "Estómago"], ["Spleen"] = ["Spleen", "Milt", "Bazo"], ["Heart"] = ["Heart", "Hart", "Corazón"],
        ["SmallIntestine"] = ["Small Intestine", "Dunne Darm", "Intestino Delgado"], ["Bladder"] = ["Bladder", "Blaas", "Vejiga"],
        ["Kidney"] = ["Kidney", "Nier", "Riñón"], ["Pericardium"] = ["Pericardium", "Pericard", "Pericardio"],
        ["Sanjiao"] = ["Sanjiao", "Sanjiao", "Sanjiao"], ["Gallbladder"] = ["Gallbladder", "Galblaas", "Vesícula Biliar"],
        ["Liver"] = ["Liver", "Lever", "Hígado"],
    };

    /// <summary>
    /// Reads "LU_1 Lung" as a code and a key of OrganNames. A misspelt organ throws, so it cannot
    /// turn into a category that asks for no organ.
    /// </summary>
    static Dictionary<string, string[]?> Organs(string pairs) => pairs.Split(", ")
        .Select(p => p.Split(' ')).ToDictionary(p => p[0], p => (string[]?)OrganNames[p[1]]);

    /// <summary>The line under the naming line that lists a point's categories (empty where it has none).</summary>
    string CategoryLine(string language, string code)
    {
        // Single demands that the language lists the code exactly once. A text that does not exist
        // is read as no lines and so gives an empty category line, which is then reported for each
        // category the point should carry.
        var path = content.ExpectedTexts(language).Single(t => t.code == code).path;
        var lines = File.Exists(path) ? ContentFixture.Lines(File.ReadAllText(path)) : [];
        return lines.Length > 2 && lines[2] != "[INTRODUCTION]" ? lines[2] : "";
    }

    [Fact]
    public void CategoryLines_NameEachSpecialPoint_AndNoOtherPoint_InEachLanguage()
    {
        var problems = new List<string>();
        var categories = Categories().ToList();
        // The index l picks the language, its term in each category and its word in each point's
        // extra words, so the three must be in the same order.
        for (int l = 0; l < ContentFixture.Languages.Length; l++)
        {
            string language = ContentFixture.Languages[l];
            // Reads each text once per language instead of once per category.
            var lines = content.Points.ToDictionary(p => p.Code, p => CategoryLine(language, p.Code));
            foreach (var (name, terms, points) in categories)
            {
                var term = new Regex(terms[l], RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
                foreach (var (code, line) in lines)
                {
                    // Categories are parted by semicolons. The first clause that matches is the
                    // one in which the organ or other extra word must stand, so a word from a
                    // neighbouring clause does not count.
                    var clause = line.Split(';').FirstOrDefault(term.IsMatch);
                    // The check runs both ways: a listed point must have the clause, and a point
                    // outside the list must not.
                    if (!points.TryGetValue(code, out var also))
                    {
                        if (clause != null) problems.Add($"{language} {code}: names it a {name} point, which it is not (\"{line}\")");
                    }
                    else if (clause == null)
                        problems.Add($"{language} {code}: does not name it the {name} point (\"{line}\")");
                    else if (also != null && !Regex.IsMatch(clause, @"(?<!\w)" + Regex.Escape(also[l]) + @"(?!\w)"))
                        problems.Add($"{language} {code}: the {name} point of \"{also[l]}\" reads \"{clause.Trim()}\"");
                }
            }
        }
        NoProblems(problems, "category lines off the standard");
    }

    // ---- where the model puts them ----

    NVector3 L(string landmark) => model.Landmarks[landmark].Position;

    /// <summary>Parts of the body as boxes round the landmarks (left side), generous at the joints, so a point
    /// fails only when it stands on another part: the neck point on the shoulder, the foot point on the hand.</summary>
    bool In(string zone, PointPart p)
    {
        // X grows from the midline toward the left side, Y upward, and the front of the body faces
        // -Z.
        var v = p.Position;
        float wrist = L("wrist_crease_mid").Y, elbow = L("elbow_crease_mid").Y, acromion = L("acromion").Y;
        float axillaX = L("axilla_apex").X, hipX = L("greater_trochanter").X, knee = L("knee_crease_mid").Y;
        // The trunk reaches from 10 cm below the pubic symphysis to 2 cm above the suprasternal
        // notch, and sideways to just past the axilla. The front, back and side zones all build on
        // it.
        bool trunk = v.X < axillaX + 0.5f && v.Y > L("pubic_symphysis").Y - 10 && v.Y < L("suprasternal_notch").Y + 2;
        // Front and back are told apart by the surface normal and overlap between -0.3 and 0.3, so
        // a point facing sideways passes for either. Hand and thigh share a range of heights and
        // are parted by X, the hand starting 6 cm outside the hip. An unknown zone name throws, so
        // a typing error in the table cannot pass.
        return zone switch
        {
            "head" => v.Y > L("mandible_angle").Y - 1 && v.X < L("tragus").X + 1.5f,
            "neck" => v.Y > L("suprasternal_notch").Y - 1.5f && v.Y < L("mandible_angle").Y + 1 && v.X < L("shoulder_top").X,
            "shoulder" => v.X > L("shoulder_top").X - 4 && v.Y > L("scapula_inferior_angle").Y && v.Y < L("shoulder_top").Y + 2,
            "front" => trunk && p.Normal.Z <= 0.3f,
            "back" => trunk && p.Normal.Z >= -0.3f,
            "side" => trunk,
            "upperarm" => v.X > axillaX - 0.5f && v.Y > elbow - 3 && v.Y < acromion + 1,
            "forearm" => v.X > 20 && v.Y > wrist - 1.5f && v.Y < elbow + 3,
            "hand" => v.X > hipX + 6 && v.Y < wrist + 1.5f,
            "thigh" => v.X < hipX + 2 && v.Y > knee - 2 && v.Y < L("pubic_symphysis").Y + 3,
            "lowerleg" => v.X < hipX + 2 && v.Y > L("malleolus_lateral").Y - 1 && v.Y < knee + 4,
            "foot" => v.X < hipX + 2 && v.Y < L("malleolus_medial").Y + 2.5f,
            _ => throw new ArgumentException(zone),
        };
    }

    /// <summary>Runs of points and the part of the body they lie on; "a|b" where a point sits at the joint between.</summary>
    const string Zones = """
        LU 1-2 front, 3-4 upperarm, 5 upperarm|forearm, 6-8 forearm, 9 forearm|hand, 10-11 hand
        LI 1-4 hand, 5 hand|forearm, 6-10 forearm, 11 forearm|upperarm, 12-14 upperarm, 15 upperarm|shoulder, 16 shoulder, 17-18 neck, 19-20 head
        ST 1-8 head, 9-11 neck, 12-30 front, 31-34 thigh, 35 thigh|lowerleg, 36-40 lowerleg, 41 lowerleg|foot, 42-45 foot
        SP 1-5 foot, 6-9 lowerleg, 10-11 thigh, 12 front|thigh, 13-20 front, 21 side
        HE 1-2 upperarm, 3 upperarm|forearm, 4-6 forearm, 7 forearm|hand, 8-9 hand
        SI 1-4 hand, 5 hand|forearm, 6-7 forearm, 8 forearm|upperarm, 9 upperarm|shoulder, 10-13 shoulder, 14-15 back|shoulder, 16-17 neck, 18-19 head
        BL 1-10 head, 11-35 back, 36 back|thigh, 37-38 thigh, 39-40 thigh|lowerleg, 41-54 back, 55-59 lowerleg, 60 lowerleg|foot, 61-67 foot
        KID 1-6 foot, 7-9 lowerleg, 10 lowerleg|thigh, 11-27 front
        P 1 front, 2 upperarm, 3 upperarm|forearm, 4-6 forearm, 7 forearm|hand, 8-9 hand
        SJ 1-3 hand, 4 hand|forearm, 5-9 forearm, 10 forearm|upperarm, 11-13 upperarm, 14 upperarm|shoulder, 15 shoulder, 16 neck|head, 17-23 head
        GB 1-20 head, 21 shoulder, 22-23 side, 24 front, 25-26 side, 27-28 front, 29 side|thigh, 30 back|thigh, 31-33 thigh, 34-39 lowerleg, 40 lowerleg|foot, 41-44 foot
        LIV 1-3 foot, 4 foot|lowerleg, 5-7 lowerleg, 8 lowerleg|thigh, 9-11 thigh, 12 thigh|front, 13 side, 14 front
        DU 1-13 back, 14 back|neck, 15-28 head
        REN 1-21 front, 22-23 neck, 24 head
        """;

    /// <summary>
    /// Reads both the Zones and the Orders table. The line "LU 1-2 front, 3-4 upperarm" gives (LU,
    /// 1, 2, front) and (LU, 3, 4, upperarm).
    /// </summary>
    static IEnumerable<(string meridian, int from, int to, string what)> Runs(string table)
    {
        foreach (string line in table.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            string meridian = line[..line.IndexOf(' ')];
            foreach (string run in line[(meridian.Length + 1)..].Split(", "))
            {
                // A run is a range and one word parted by a single space, which is why
                // alternatives are written with a bar and no spaces.
                var (range, what) = run.Split(' ') is [var r, var w] ? (r, w) : throw new FormatException(run);
                // A lone number gives an array of one, whose first and last element are the same,
                // so "5" runs from 5 to 5.
                var ends = range.Split('-').Select(int.Parse).ToArray();
                yield return (meridian, ends[0], ends[^1], what);
            }
        }
    }

    /// <summary>
    /// Takes the left or the midline part, whichever the point has. Single throws if there is none
    /// or more than one, so a point listed in a table but absent from the model stops the test.
    /// </summary>
    PointPart Left(string code) => model.Content.Points.Single(p => p.Code == code && p.Part != "right");

    [Fact]
    public void EachPoint_LiesOnItsPartOfTheBody()
    {
        var problems = new List<string>();
        // Remembers which codes the table covers, for the check in the other direction after the
        // loop.
        var listed = new HashSet<string>();
        foreach (var (meridian, from, to, zones) in Runs(Zones))
            for (int n = from; n <= to; n++)
            {
                var p = Left(Code(meridian, n));
                listed.Add(p.Code);
                // At a joint one of the named parts is enough, so "forearm|hand" passes on either
                // side of the wrist.
                if (!zones.Split('|').Any(z => In(z, p)))
                    problems.Add($"{p.Code} at ({p.Position.X:0.0}, {p.Position.Y:0.0}, {p.Position.Z:0.0}) is not on the {zones.Replace("|", " or ")}");
            }
        // A point of the model that no run lists would otherwise go unchecked. Distinct is needed
        // because left and right parts share a code.
        problems.AddRange(model.Content.Points.Select(p => p.Code).Distinct().Where(c => !listed.Contains(c)).Select(c => c + ": no part of the body listed"));
        NoProblems(problems, "points off their part of the body");
    }

    /// <summary>Runs along a limb or the midline whose points follow one another in one direction: "up" and "down"
    /// by height, "toes" toward the toes and "heel" toward the heel (the foot lies along −Z), "face" over the vertex
    /// toward the forehead.</summary>
    const string Orders = """
        LU 3-11 down
        LI 1-16 up
        ST 12-39 down, 41-45 toes
        SP 1-5 heel, 5-12 up
        HE 1-9 down
        SI 1-10 up
        BL 11-30 down, 31-35 down, 36-40 down, 41-54 down, 55-60 down, 62-67 toes
        KID 7-27 up
        P 2-9 down
        SJ 1-14 up
        GB 30-39 down, 40-44 toes
        LIV 1-4 heel, 4-14 up
        DU 1-20 up, 20-24 face, 25-28 down
        REN 1-24 up
        """;

    /// <summary>Points level with their neighbour may stand this far back against the run's direction.</summary>
    const float Level = 0.5f;

    [Fact]
    public void PointsAlongTheLimbsAndTheMidline_FollowInTheirOrder()
    {
        var problems = new List<string>();
        // Order is checked within a run. Two runs that share a point, such as DU 1-20 and 20-24,
        // are joined by it; between runs that do not, such as DU 20-24 and 25-28, nothing is
        // compared.
        foreach (var (meridian, from, to, direction) in Runs(Orders))
        {
            // Each direction becomes a function whose value should grow along the run, so one
            // comparison serves them all.
            Func<NVector3, float> along = direction switch
            {
                "up" => v => v.Y, "down" => v => -v.Y, "toes" or "face" => v => -v.Z, "heel" => v => v.Z,
                _ => throw new FormatException(direction),
            };
            // Starts at the second point, since each is compared with the one before it.
            for (int n = from + 1; n <= to; n++)
            {
                var a = Left(Code(meridian, n - 1)).Position; var b = Left(Code(meridian, n)).Position;
                // On a "down" run with the previous point at height 100, a next point at 100.4
                // still passes, as -100.4 is not below -100.5. One at 100.6 is reported as lying
                // 0.6 cm back.
                if (along(b) < along(a) - Level)
                    problems.Add($"{meridian} {n} lies {along(a) - along(b):0.0} cm back from {meridian} {n - 1} against the course ({direction})");
            }
        }
        NoProblems(problems, "points out of order");
    }

    /// <summary>The points each drawn stroke passes, in order, where a course is not simply 1 to n in one stroke.</summary>
    static readonly Dictionary<string, int[][]> Strokes = new()
    {
        ["ST"] = [[.. Enumerable.Range(1, 8)], [5, .. Enumerable.Range(9, 37)]],
        ["BL"] = [[.. Enumerable.Range(1, 40)], [.. Enumerable.Range(41, 14), 39, 40, .. Enumerable.Range(55, 13)]],
    };

    [Fact]
    public void DrawnCourses_PassTheirPointsInTheirOrder()
    {
        // Greatest distance in cm between a point and a vertex of the stroke for the stroke to
        // count as passing it. The vertices are measured, not the lines between them.
        const float Through = 0.5f;
        var problems = new List<string>();
        foreach (var course in model.Content.Meridians.Where(c => c.Side != "right"))
        {
            int count = content.Points.Count(p => p.Meridian == course.Meridian);
            // Without an entry in Strokes a course is one stroke from 1 to the number of points in
            // the tables. Enumerable.Range takes a start and a count, so the second ST stroke,
            // Range(9, 37) after point 5, runs from 9 to 45, and the second BL stroke is 41-54,
            // then 39 and 40, then 55-67.
            var strokes = Strokes.GetValueOrDefault(course.Meridian) ?? [[.. Enumerable.Range(1, count)]];
            // With another number of strokes the pairs compared below would not belong together,
            // so the course is reported once and left.
            if (course.Strokes.Count != strokes.Length)
            { problems.Add($"{course.Id}: {course.Strokes.Count} strokes, expected {strokes.Length}"); continue; }
            for (int s = 0; s < strokes.Length; s++)
            {
                // The search position starts afresh for each stroke; previous serves the message
                // and is 0 while no point has been found.
                int at = 0, previous = 0;
                foreach (int n in strokes[s])
                {
                    var p = Left(Code(course.Meridian, n)).Position;
                    // Searches from the last hit onward, which is what enforces the order. The
                    // last vertex itself is included, so two close points may share one. The
                    // default is -1 because 0 is a valid index.
                    int hit = Enumerable.Range(at, course.Strokes[s].Length - at).FirstOrDefault(i => NVector3.Distance(course.Strokes[s][i], p) < Through, -1);
                    // One missed point ends the check of this stroke, which keeps a single gap
                    // from being followed by a string of others.
                    if (hit < 0) { problems.Add($"{course.Id} stroke {s + 1} does not pass {course.Meridian} {n} after {course.Meridian} {previous}"); break; }
                    at = hit; previous = n;
                }
            }
        }
        NoProblems(problems, "courses out of their points' order");
    }

    /// <summary>Pairs that stand on the same spot by the standard: DU 28 is inside the upper lip, drawn at its edge below DU 27.</summary>
    static readonly (string, string)[] SameSpot = [("DU_27", "DU_28")];

    /// <summary>
    /// Smallest distance in cm between two points that are not listed in SameSpot; a pair exactly
    /// this far apart passes.
    /// </summary>
    const float Apart = 0.6f;

    [Fact]
    public void DifferentPoints_DoNotStandOnTheSameSpot()
    {
        var points = model.Content.Points.Where(p => p.Part != "right").ToList();
        var problems = new List<string>();
        // The inner loop starts after i, so each pair is measured once and no point is compared
        // with itself.
        for (int i = 0; i < points.Count; i++)
            for (int j = i + 1; j < points.Count; j++)
            {
                float d = NVector3.Distance(points[i].Position, points[j].Position);
                // The exception is looked up both ways round, so it does not matter which of the
                // two points the model lists first.
                if (d < Apart && !SameSpot.Contains((points[i].Code, points[j].Code)) && !SameSpot.Contains((points[j].Code, points[i].Code)))
                    problems.Add($"{points[i].Code} and {points[j].Code} are {d:0.00} cm apart");
            }
        NoProblems(problems, "points on another point's spot");
    }
}
