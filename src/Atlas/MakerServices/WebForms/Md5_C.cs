// The request proof of the maker's form scripts: an MD5 digest as 32 lower-case hexadecimal digits.
using System.Security.Cryptography;
using System.Text;

namespace Jingluo.Atlas.MakerServices;

public static class Md5_C
{
    /// <summary>MD5 of the text's UTF-8 bytes, two lower-case hexadecimal digits per byte.</summary>
    public static string Md5Sum(string strToEncrypt) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(strToEncrypt ?? "")));
}
