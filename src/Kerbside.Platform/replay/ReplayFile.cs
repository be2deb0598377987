using System.IO.Compression;
using Kerbside.Platform.Engine;

namespace Kerbside.Platform.Replays;

/// <summary>
/// The replay file (".kbr"): a header (the mark "KBRP", the format, the simulation's fingerprint, the
/// scene, level and car, the starting clock, the result and the end's state hash, the starting store),
/// the two tapes compressed, and a checksum of it all. Reading checks every length and value against
/// bounds before it is used, so a damaged or foreign file is refused with one clear reason.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".kbr";
    /// <summary>
    /// Written straight after the mark, and the reader accepts this exact value only. A change to
    /// the order or encoding of the fields needs a new number, or older files would be read with
    /// the wrong layout.
    /// </summary>
    public const int FormatVersion = 1;
    private static ReadOnlySpan<byte> Mark => "KBRP"u8;

    /// <summary>Bounds a file must keep to: a few hours of play, at most.</summary>
    public const int MaxFileBytes = 32 << 20, MaxTapeBytes = 64 << 20, MaxFrames = 4_000_000, MaxSteps = 2_000_000, MaxStoreEntries = 4096;

    /// <summary>Longest store key a replay carries, characters (the game's own are a few dozen).</summary>
    public const int MaxKeyChars = 128;

    /// <summary>True when a replay can carry a store value under <paramref name="key"/>: a short key of printable characters.</summary>
    public static bool CanHoldKey(string key) =>
        key.Length is > 0 and <= MaxKeyChars && !key.Any(char.IsControl) && System.Text.Encoding.UTF8.GetByteCount(key) <= 255;

    public static byte[] ToBytes(Replay r)
    {
        // The size passed in is half of each raw tape plus 512, and at least 1024: tapes of 10,000
        // and 4,000 bytes give 5,000 + 2,000 + 512 = 7,512.
        var w = new TapeWriter(Math.Max(1024, r.Frames.Length / 2 + r.Steps.Length / 2 + 512));
        w.Bytes(Mark);
        w.VarUInt(FormatVersion);
        w.UInt64(r.Fingerprint);
        w.ShortString(r.Scene);
        w.VarInt(r.Level);
        w.VarInt(r.Car);
        var c = r.StartClock;
        w.Double(c.GameTime); w.Double(c.RealTime); w.VarInt(c.FrameCount); w.Float(c.TimeScale); w.Double(c.PhysicsAccumulator);
        w.Byte(r.Result.Completed ? (byte)1 : (byte)0);
        w.Float(r.Result.Seconds);
        w.VarInt(r.Result.Crashes);
        w.Float(r.Result.Score);
        w.UInt64(r.EndHash);
        w.VarUInt((ulong)r.FrameCount);
        w.VarUInt((ulong)r.StepCount);
        w.Double(r.Seconds);
        w.VarUInt((ulong)r.Store.Count);
        foreach (var e in r.Store)
        {
            w.ShortString(e.Key);
            // This byte tells the reader which encoding follows, 1 for a float and 0 for a whole
            // number.
            w.Byte(e.IsFloat ? (byte)1 : (byte)0);
            if (e.IsFloat) w.Float(e.Float);
            else w.VarInt(e.Int);
        }
        Packed(w, r.Frames);
        Packed(w, r.Steps);
        // The sum is worked out before its own eight bytes are appended, so it covers everything
        // from the mark to the last tape. FromBytes cuts those eight bytes off again before
        // comparing.
        w.UInt64(Fnv64.Of(w.Written));
        return w.Written.ToArray();
    }

    private static void Packed(TapeWriter w, byte[] raw)
    {
        using var ms = new MemoryStream();
        // The deflate stream has to be disposed before the length is taken, since disposing writes
        // out its last block; leaveOpen keeps the memory stream usable after that.
        using (var z = new DeflateStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        w.VarUInt((ulong)raw.Length);
        w.VarUInt((ulong)ms.Length);
        // GetBuffer returns the whole backing array, which can be longer than the data, hence the
        // slice.
        w.Bytes(ms.GetBuffer().AsSpan(0, (int)ms.Length));
    }

    /// <summary>Reads a replay; anything wrong with it throws <see cref="ReplayFormatException"/> saying what.</summary>
    public static Replay FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxFileBytes) throw new ReplayFormatException("it is too large to be a replay");
        if (bytes.Length < Mark.Length + 8 || !bytes[..Mark.Length].SequenceEqual(Mark)) throw new ReplayFormatException("it is not a replay file");
        var body = bytes[..^8];
        ulong sum = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(bytes[^8..]);
        var r = new TapeReader(body);
        r.Bytes(Mark.Length);
        ulong version = r.VarUInt();
        if (version != FormatVersion) throw new ReplayFormatException($"it is in replay format {version}; this build reads format {FormatVersion}");
        if (Fnv64.Of(body) != sum) throw new ReplayFormatException("it is damaged (its checksum does not match)");
        ulong fingerprint = r.UInt64();
        string scene = r.ShortString();
        if (scene.Length == 0 || scene.Length > 64) throw new ReplayFormatException("its scene name is malformed");
        long level = r.VarInt(), car = r.VarInt();
        if (level is < 0 or > 1000 || car is < 0 or > 1000) throw new ReplayFormatException("its level or car is out of range");
        double game = r.Double(), real = r.Double();
        long frameNo = r.VarInt();
        float scale = r.Float();
        double acc = r.Double();
        if (!double.IsFinite(game) || !double.IsFinite(real) || game < 0 || real < 0 || frameNo < 0 || !float.IsFinite(scale) || scale < 0
            || !double.IsFinite(acc) || acc < 0 || acc > 1)
            throw new ReplayFormatException("its starting clock is malformed");
        byte completed = r.Byte();
        if (completed > 1) throw new ReplayFormatException("its result is malformed");
        float seconds = r.FiniteFloat("time");
        long crashes = r.VarInt();
        if (crashes is < 0 or > 1_000_000) throw new ReplayFormatException("its crash count is out of range");
        float score = r.FiniteFloat("score");
        ulong endHash = r.UInt64();
        int frames = r.Count(MaxFrames, "frame count");
        int steps = r.Count(MaxSteps, "step count");
        double total = r.Double();
        if (!double.IsFinite(total) || total < 0) throw new ReplayFormatException("its length is malformed");
        int n = r.Count(MaxStoreEntries, "number of stored values");
        var store = new List<StoreEntry>(n);
        for (int i = 0; i < n; i++)
        {
            string key = r.ShortString();
            if (!CanHoldKey(key)) throw new ReplayFormatException("a stored key in it is malformed");
            byte type = r.Byte();
            if (type == 0)
            {
                long v = r.VarInt();
                if (v is < int.MinValue or > int.MaxValue) throw new ReplayFormatException("a stored number in it is out of range");
                store.Add(new StoreEntry(key, false, (int)v, 0));
            }
            else if (type == 1) store.Add(new StoreEntry(key, true, 0, r.FiniteFloat("stored value")));
            else throw new ReplayFormatException("a stored value in it is malformed");
        }
        var frameBytes = Unpack(ref r, "device tape");
        var stepBytes = Unpack(ref r, "step tape");
        if (!r.AtEnd) throw new ReplayFormatException("it has data after its end");
        return new Replay
        {
            Scene = scene, Level = (int)level, Car = (int)car, Fingerprint = fingerprint,
            StartClock = new Clock.State(game, real, frameNo, scale, acc), Store = store,
            Frames = frameBytes, Steps = stepBytes, FrameCount = frames, StepCount = steps, Seconds = total,
            Result = new RunResult(completed == 1, seconds, (int)crashes, score), EndHash = endHash,
        };
    }

    private static byte[] Unpack(ref TapeReader r, string what)
    {
        // Both lengths are bounded before anything is allocated from them; the raw one sizes the
        // result array.
        int raw = r.Count(MaxTapeBytes, $"{what}'s length");
        int packed = r.Count(MaxFileBytes, $"{what}'s packed length");
        var src = r.Bytes(packed).ToArray();
        var result = new byte[raw];
        try
        {
            using var z = new DeflateStream(new MemoryStream(src), CompressionMode.Decompress);
            int got = 0;
            while (got < raw)
            {
                // A read may return fewer bytes than asked for, so it repeats until the array is
                // full or the data ends, which a return of 0 marks.
                int k = z.Read(result, got, raw - got);
                if (k == 0) break;
                got += k;
            }
            // The tape must be exactly as long as the header says: not shorter, and nothing left over.
            if (got != raw || z.ReadByte() >= 0) throw new ReplayFormatException($"its {what} is damaged");
        }
        catch (InvalidDataException) { throw new ReplayFormatException($"its {what} is damaged"); }
        return result;
    }

    /// <summary>
    /// Reads a replay file: only a regular file, and never more than <see cref="MaxFileBytes"/> of it (a
    /// device or a FIFO given as a replay is refused before it is opened). A missing, unreadable or
    /// oversized file is a <see cref="ReplayFormatException"/> too.
    /// </summary>
    public static Replay Read(string path)
    {
        byte[] bytes;
        try { bytes = Prefs.StoreFiles.ReadRegular(path, MaxFileBytes); }
        catch (Prefs.StoreFiles.FileTooLargeException) { throw new ReplayFormatException("it is too large to be a replay"); }
        catch (Prefs.StoreFiles.NotAFileException e) { throw new ReplayFormatException(e.Message); }
        catch (FileNotFoundException) { throw new ReplayFormatException("there is no such file"); }
        catch (DirectoryNotFoundException) { throw new ReplayFormatException("there is no such file"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ReplayFormatException($"it cannot be read ({Prefs.StoreFiles.Brief(e.Message)})"); }
        return FromBytes(bytes);
    }
}
