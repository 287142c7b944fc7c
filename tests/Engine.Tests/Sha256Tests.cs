/*
 * Checks the engine's Sha256 in both its forms, HashData in one call and Append followed by
 * HashAndReset, against fixed digests and against the system's SHA256. The last test checks a name
 * built from such a digest, the unit prefix SystemdReminderTimers gives a data directory.
 */
using System.Text;

namespace Ostravel.Engine.Tests;

/// <summary>The game's own SHA-256: the published test vectors, and the system's digest for the same bytes fed in any pieces.</summary>
public class Sha256Tests
{
    /// <summary>
    /// The lengths are 0, 3, 56 and 112 bytes. At 56 the padding byte and the 8-byte length no
    /// longer fit in the 64-byte block, so a second block is needed.
    /// </summary>
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    [InlineData("abcdefghbcdefghicdefghijdefghijkefghijklfghijklmghijklmnhijklmnoijklmnopjklmnopqklmnopqrlmnopqrsmnopqrstnopqrstu",
        "cf5b16a778af8380036ce59e7b0492370b249b11e8f07a51afac45037afee9d1")]
    public void The_published_vectors_digest_as_published(string message, string digest) =>
        Assert.Equal(digest, Convert.ToHexStringLower(Sha256.HashData(Encoding.ASCII.GetBytes(message))));

    [Fact]
    public void A_million_letters_fed_a_piece_at_a_time_digest_as_published()
    {
        var hash = new Sha256();
        // A piece of 1000 bytes is 15 blocks and 40 bytes over, so the hash has to carry a
        // part-filled block from one Append to the next.
        var piece = Encoding.ASCII.GetBytes(new string('a', 1000));
        for (var i = 0; i < 1000; i++)
            hash.Append(piece);

        Assert.Equal("cdc76e5c9914fb9281a1c7e284d73e67f1809a48a497200e046d39ccc7112cd0", Convert.ToHexStringLower(hash.HashAndReset()));
        // And it starts afresh.
        Assert.Equal("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", Convert.ToHexStringLower(hash.HashAndReset()));
    }

    [Fact]
    public void Every_length_around_the_block_edges_and_every_split_gives_the_systems_digest()
    {
        // The fingerprints written by earlier builds came from the system's hash: they must match byte for byte.
        var random = new Random(7);
        // Lengths up to 300 cross the block edges at 64, 128, 192 and 256, and the padding edges
        // before them.
        var data = new byte[300];
        random.NextBytes(data);
        for (var length = 0; length <= data.Length; length++)
        {
            var expected = System.Security.Cryptography.SHA256.HashData(data.AsSpan(0, length));
            Assert.Equal(expected, Sha256.HashData(data.AsSpan(0, length)));
            // The split falls anywhere from 0 to length, so either part may be empty; the empty
            // Append between them must change nothing.
            var split = random.Next(length + 1);
            var hash = new Sha256();
            hash.Append(data.AsSpan(0, split));
            hash.Append(ReadOnlySpan<byte>.Empty);
            hash.Append(data.AsSpan(split, length - split));
            Assert.Equal(expected, hash.HashAndReset());
        }
    }

    [Fact]
    public void A_reminders_units_keep_the_mark_earlier_builds_gave_the_data_directory()
    {
        var timers = new SystemdReminderTimers(new RecordingProcessStarter(), new Log(), "/tmp/units", ["/bin/true"], "/home/player/.local/share/ostravel-bricks");
        // The mark is the first ten hex digits of the digest of the path's UTF-8 bytes. The
        // system's hash works it out here, so the check does not lean on the engine's own.
        var earlier = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes("/home/player/.local/share/ostravel-bricks")))[..10];

        Assert.Equal($"ostravel-bricks-reminder-{earlier}-", timers.UnitPrefix);
    }
}
