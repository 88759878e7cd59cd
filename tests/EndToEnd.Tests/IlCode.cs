using System.Reflection;
using System.Reflection.Emit;

namespace EndToEnd.Tests;

/// <summary>
/// A method body's instructions read with the runtime's own opcode table, so no opcode is missed and the walk
/// never loses its place: the catalogue's reply-member walk and the layer rules' type uses both read through it.
/// </summary>
internal static class IlCode
{
    private static readonly Dictionary<byte, OpCode> OneByte = new(), TwoByte = new();

    static IlCode()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            if (op.Size == 1) OneByte[(byte)op.Value] = op;
            else TwoByte[(byte)(op.Value & 0xFF)] = op;
        }
    }

    /// <summary>Each instruction with its operand where it has one of up to four bytes (a token, a slot, a number); 0 for the rest.</summary>
    public static IEnumerable<(OpCode Op, int Operand)> Read(byte[] il)
    {
        int i = 0;
        while (i < il.Length)
        {
            var op = il[i] == 0xFE ? TwoByte[il[i + 1]] : OneByte[il[i]];
            i += op.Size;
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            int operand = size switch { 4 => BitConverter.ToInt32(il, i), 2 => BitConverter.ToUInt16(il, i), 1 => il[i], _ => 0 };
            yield return (op, operand);
            i += size;
        }
    }

    /// <summary>Whether the operand is a metadata token (a method, field, type, signature or any of them), not a string.</summary>
    public static bool TakesToken(OpCode op) => op.OperandType is OperandType.InlineMethod or OperandType.InlineField
        or OperandType.InlineType or OperandType.InlineTok or OperandType.InlineSig;
}
