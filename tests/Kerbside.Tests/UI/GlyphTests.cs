/*
 * Checks the game's texts against the glyphs of its shipped fonts. `Sources` names one theory case
 * for each of three assemblies and each JSON content file, and the "code of " prefix decides
 * whether `Strings` or `JsonStrings` reads it. `Strings` walks raw IL one instruction at a time,
 * so it finds texts without running the code that shows them. Both are lazy, and the theory
 * collects the characters lacking a glyph before it fails, so one run reports them together.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text;
using System.Text.Json;
using Kerbside.Platform.UI;

namespace Kerbside.Tests.UI;

/// <summary>
/// Every letter and symbol the game can put on the screen is in its fonts: the texts written in the
/// code (every string of the game's assemblies) and in the content files (names, hints, captions,
/// signs). A character the fonts lack is drawn as '?', as the zebra crossing's sign once was.
/// </summary>
public class GlyphTests
{
    private static readonly FontFileMetrics Fonts = FontFileMetrics.ShippedFonts ?? throw new InvalidOperationException("the shipped fonts were not found");

    /// <summary>The string constants an assembly's code loads (its ldstr instructions), read from its IL.</summary>
    internal static IEnumerable<string> Strings(Assembly assembly)
    {
        var one = new Dictionary<short, OpCode>();
        var two = new Dictionary<short, OpCode>();
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            // Two-byte opcodes begin with 0xFE, so they are keyed by their second byte alone: ceq,
            // FE 01, is found under 1.
            if (op.Size == 1) one[op.Value] = op; else two[(short)(op.Value & 0xff)] = op;
        }
        // DeclaredOnly keeps an inherited method from being read again for each derived type.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
        {
            var methods = type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all));
            foreach (var m in methods)
            {
                byte[]? il;
                // Abstract and extern methods have no body and give null. The bytes are fetched
                // ahead of the walk because C# forbids yield return inside a try that has a catch.
                try { il = m.GetMethodBody()?.GetILAsByteArray(); }
                catch (Exception e) when (e is BadImageFormatException or InvalidOperationException) { continue; }
                if (il is null) continue;
                for (int i = 0; i < il.Length;)
                {
                    OpCode op = il[i] == 0xFE ? two[il[i + 1]] : one[il[i]];
                    i += op.Size;
                    if (op == OpCodes.Ldstr) yield return m.Module.ResolveString(BitConverter.ToInt32(il, i));
                    // Skips the operand to land on the next opcode; a wrong size would make
                    // operand bytes read as instructions. A switch holds a count and then that
                    // many 4-byte offsets, so three targets take 4 + 12 = 16 bytes.
                    i += op.OperandType switch
                    {
                        OperandType.InlineNone => 0,
                        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                        OperandType.InlineVar => 2,
                        OperandType.InlineI8 or OperandType.InlineR => 8,
                        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                        _ => 4,
                    };
                }
            }
        }
    }

    /// <summary>Every string value of a JSON file (comments allowed, as the content loader allows them).</summary>
    private static IEnumerable<string> JsonStrings(string file)
    {
        // The document stays open until the enumeration ends, since its elements can be read only
        // while it is undisposed.
        using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var stack = new Stack<JsonElement>([doc.RootElement]);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            switch (e.ValueKind)
            {
                case JsonValueKind.String: yield return e.GetString()!; break;
                case JsonValueKind.Array: foreach (var x in e.EnumerateArray()) stack.Push(x); break;
                // Property names are passed over; only values count as text.
                case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) stack.Push(p.Value); break;
            }
        }
    }

    public static TheoryData<string> Sources()
    {
        var data = new TheoryData<string>();
        foreach (var a in new[] { "Kerbside.Game", "Kerbside.Platform", "Kerbside.Desktop" }) data.Add("code of " + a);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content"), "*.json", SearchOption.AllDirectories).Order())
            data.Add(Path.GetRelativePath(AppContext.BaseDirectory, f));
        return data;
    }

    [Theory, MemberData(nameof(Sources))]
    public void Every_character_of_the_games_texts_is_in_its_fonts(string source)
    {
        var texts = source.StartsWith("code of ", StringComparison.Ordinal)
            ? Strings(Assembly.Load(source["code of ".Length..]))
            : JsonStrings(Path.Combine(AppContext.BaseDirectory, source));
        // Keyed by code point, so each missing character is reported once, in code order, with the
        // first text that held it. Control characters such as line breaks are below the space and
        // need no glyph.
        var missing = new SortedDictionary<int, string>();
        foreach (var text in texts)
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= ' ' && !Fonts.Draws(rune.Value)) missing.TryAdd(rune.Value, text);
        Assert.True(missing.Count == 0, string.Join("\n", missing.Select(m => $"U+{m.Key:X4} '{char.ConvertFromUtf32(m.Key)}' in \"{m.Value}\"")));
    }

    /// <summary>
    /// Guards the theory above: a `Draws` that answered true for everything would let it pass
    /// unnoticed, and the last case catches that.
    /// </summary>
    [Theory]
    [InlineData('?', true)]
    [InlineData('é', true)]
    [InlineData('⚠', true)]
    [InlineData('→', true)]
    [InlineData('\u4e2d', false)] // a letter the fonts do not carry
    public void The_check_knows_what_the_fonts_draw(char c, bool drawn) => Assert.Equal(drawn, Fonts.Draws(c));
}
