// The character list made with the content must cover what the content uses, or the first frames would
// measure text with glyphs the atlases lack; without the list the program reads the texts itself.
namespace Jingluo.App.Tests;

public class FontCharactersTests
{
    [Fact]
    public void The_shipped_character_list_covers_every_text_and_table()
    {
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        Assert.True(File.Exists(Path.Combine(content, FontCharacters.FileName)), "content/characters.txt is missing");
        var listed = new HashSet<char>(FontCharacters.FromContent(content));
        var missing = FontCharacters.Scan(content).Where(c => !listed.Contains(c)).ToArray();
        Assert.True(missing.Length == 0,
            $"content/characters.txt lacks {new string(missing)}: run tools/Tables/make_characters.py from the repository root");
    }

    [Fact]
    public void Without_the_list_the_texts_are_read()
    {
        string root = AppRun.NewFolder("characters");
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "texts"));
            File.WriteAllText(Path.Combine(root, "texts", "a.txt"), "Zúsānlǐ 足三里");
            Assert.Equal("ú足三里ā".OrderBy(c => c), FontCharacters.FromContent(root).Where(c => "ú足三里ā".Contains(c)).OrderBy(c => c));
            Assert.DoesNotContain('Z', FontCharacters.FromContent(root));
        }
        finally { Directory.Delete(root, true); }
    }
}
