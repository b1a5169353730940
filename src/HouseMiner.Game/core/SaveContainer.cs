/*
 * Wraps a save's text in a fixed byte layout and unwraps it again. Read walks the fields through a
 * private Reader whose cursor only moves forward, so its calls must stay in the order in which
 * Write lays the fields down. A wrong or missing field is a FormatException, while text that is
 * not UTF-8 is a DecoderFallbackException. SaveFileBytes.File builds the same layout by hand, so a
 * change here must be made there too.
 */
using System.Text;

namespace HouseMiner.Game;

/// <summary>
/// The binary container of the save file: a header record (tag 0, root id 1, header id -1, version 1.0),
/// one string record (tag 6, object id 1, the UTF-8 length in 7-bit groups, the text), and an end record
/// (tag 11). All integers little-endian. The reader accepts exactly that sequence and nothing else.
/// </summary>
public static class SaveContainer
{
    public static byte[] Write(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // 28 is the most the container adds: 17 bytes of header, 5 of string tag and id, up to 5
        // of length and 1 end tag.
        using var stream = new MemoryStream(bytes.Length + 28);
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)0x00);
            w.Write(1);
            w.Write(-1);
            w.Write(1);
            w.Write(0);
            w.Write((byte)0x06);
            w.Write(1);
            w.Write7BitEncodedInt(bytes.Length);
            w.Write(bytes);
            w.Write((byte)0x0B);
        }
        return stream.ToArray();
    }

    public static string Read(byte[] data)
    {
        var r = new Reader(data);
        r.Expect(0x00, "header record tag");
        r.ExpectInt(1, "root id");
        r.ExpectInt(-1, "header id");
        r.ExpectInt(1, "major version");
        r.ExpectInt(0, "minor version");
        r.Expect(0x06, "string record tag");
        r.ExpectInt(1, "object id");
        var length = r.Read7BitLength();
        var text = r.Utf8(length);
        r.Expect(0x0B, "end record tag");
        if (!r.AtEnd) throw new FormatException("The save file has bytes after its end record.");
        return text;
    }

    private sealed class Reader(byte[] data)
    {
        private int at;

        public bool AtEnd => at == data.Length;

        public void Expect(byte value, string what)
        {
            Need(1, what);
            if (data[at] != value) throw new FormatException($"The save file's {what} is {data[at]}, not {value}.");
            at++;
        }

        public void ExpectInt(int value, string what)
        {
            Need(4, what);
            var v = BitConverter.ToInt32(data, at);
            if (v != value) throw new FormatException($"The save file's {what} is {v}, not {value}.");
            at += 4;
        }

        /// <summary>
        /// Each byte gives seven bits, lowest first, and its high bit says another follows: 0xAC
        /// 0x02 is 44 + (2 &lt;&lt; 7) = 300.
        /// </summary>
        public int Read7BitLength()
        {
            var result = 0;
            for (var i = 0; i < 5; i++)
            {
                Need(1, "string length");
                var b = data[at++];
                // The fifth byte starts at bit 28, so only three bits fit before the sign bit.
                if (i == 4 && b > 0x07) throw new FormatException("The save file's string length is out of range.");
                result |= (b & 0x7F) << (7 * i);
                if ((b & 0x80) == 0) return result;
            }
            throw new FormatException("The save file's string length is out of range.");
        }

        public string Utf8(int length)
        {
            Need(length, "text");
            var text = SaveCipher.StrictUtf8.GetString(data, at, length);
            at += length;
            return text;
        }

        private void Need(int n, string what)
        {
            // Subtracting keeps a huge length from overflowing, as at + n could.
            if (n < 0 || data.Length - at < n) throw new FormatException($"The save file ends inside its {what}.");
        }
    }
}
