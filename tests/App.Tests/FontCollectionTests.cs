// raylib reads single fonts: a collection's first face is handed over by moving its table directory to the
// front of the (mapped) file. A single font stays as it is; a directory that points outside the file is refused.
using Jingluo.Engine.RaylibBackend;

namespace Jingluo.App.Tests;

public class FontCollectionTests
{
    static byte[] Collection(int directoryAt, int tables, int size)
    {
        var b = new byte[size];
        "ttcf"u8.CopyTo(b);
        b[12] = (byte)(directoryAt >> 24); b[13] = (byte)(directoryAt >> 16); b[14] = (byte)(directoryAt >> 8); b[15] = (byte)directoryAt;
        for (int i = 0; i < 12 + 16 * tables && directoryAt + i < size; i++) b[directoryAt + i] = (byte)(i + 1);
        if (directoryAt + 5 < size) { b[directoryAt + 4] = (byte)(tables >> 8); b[directoryAt + 5] = (byte)tables; }
        return b;
    }

    [Fact]
    public void The_first_face_s_directory_moves_to_the_front()
    {
        var ttc = Collection(directoryAt: 40, tables: 3, size: 200);
        var expected = ttc[40..(40 + 12 + 16 * 3)];
        FontCache.FirstFaceOfCollection(ttc);
        Assert.Equal(expected, ttc[..expected.Length]);

        var single = new byte[64];
        single[0] = 0; single[1] = 1;
        FontCache.FirstFaceOfCollection(single);
        Assert.Equal(new byte[64].Select((_, i) => i == 1 ? (byte)1 : (byte)0), single);
    }

    [Theory]
    [InlineData(190, 3, 200)]    // the directory runs past the end
    [InlineData(250, 1, 200)]    // it starts past the end
    public void A_directory_outside_the_file_is_refused(int at, int tables, int size)
        => Assert.Throws<ArgumentException>(() => FontCache.FirstFaceOfCollection(Collection(at, tables, size)));
}
