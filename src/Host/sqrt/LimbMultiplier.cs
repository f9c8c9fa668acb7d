/*
 * Multiplies two magnitudes by a method chosen from their lengths. The public Multiply allocates a
 * zeroed result, has the span overload fill it, and trims the high zero limb that may remain. That
 * overload picks Schoolbook, Unbalanced or Karatsuba; the last two call it again on shorter
 * operands until Schoolbook can finish. Scratch arrays come from the shared pool with old
 * contents, so whatever is added into must be cleared first.
 */
using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Sqrt;

/// <summary>Products of base-10^9 magnitudes: schoolbook for short operands, Karatsuba above.</summary>
static class LimbMultiplier
{
    /// <summary>
    /// Applies to the shorter operand. It also makes the recursion end: Karatsuba multiplies sums
    /// of half + 1 limbs, so with a threshold of 3, three-limb operands would give three-limb sums
    /// again, without end.
    /// </summary>
    const int KaratsubaThreshold = 64;

    // Each product of two limbs is below 10^18, so a 64-bit column takes 17 of them (plus a
    // normalized limb and a carry) before it has to be reduced.
    const int RowsPerReduction = 17;

    const int StackColumns = 256;

    public static uint[] Multiply(uint[] a, uint[] b)
    {
        if (a.Length == 0 || b.Length == 0)
            return Limbs.Zero;
        var product = new uint[a.Length + b.Length];
        Multiply(a, b, product);
        return Limbs.Trim(product);
    }

    /// <summary>product = a × b; product is zero on entry and exactly a.Length + b.Length long.</summary>
    static void Multiply(ReadOnlySpan<uint> a, ReadOnlySpan<uint> b, Span<uint> product)
    {
        if (a.Length < b.Length)
        {
            var swap = a;
            a = b;
            b = swap;
        }
        // Karatsuba needs the shorter operand to reach past the split point. At 126 by 64 limbs
        // the split is 63 and b keeps one high limb; at 127 by 64 it is 64 and none is left, so a
        // is cut into pieces instead.
        if (b.Length < KaratsubaThreshold)
            Schoolbook(a, b, product);
        else if (a.Length >= 2 * b.Length || b.Length <= (a.Length + 1) / 2)
            Unbalanced(a, b, product);
        else
            Karatsuba(a, b, product);
    }

    /// <summary>Cuts the longer operand into pieces as long as the shorter one.</summary>
    static void Unbalanced(ReadOnlySpan<uint> a, ReadOnlySpan<uint> b, Span<uint> product)
    {
        int piece = b.Length;
        var partial = ArrayPool<uint>.Shared.Rent(2 * piece);
        try
        {
            for (int offset = 0; offset < a.Length; offset += piece)
            {
                var slice = a.Slice(offset, Math.Min(piece, a.Length - offset));
                var target = partial.AsSpan(0, slice.Length + b.Length);
                // The buffer still holds the previous piece's product or a former renter's data,
                // and the nested Multiply needs zeros on entry.
                target.Clear();
                Multiply(slice, b, target);
                Limbs.AddInPlace(product[offset..], target);
            }
        }
        finally
        {
            ArrayPool<uint>.Shared.Return(partial);
        }
    }

    /// <summary>
    /// Uses three half-size products instead of four: a0·b1 + a1·b0 equals (a0 + a1)(b0 + b1) −
    /// a0·b0 − a1·b1. The two outer products go straight into their final, non-overlapping places
    /// in product.
    /// </summary>
    static void Karatsuba(ReadOnlySpan<uint> a, ReadOnlySpan<uint> b, Span<uint> product)
    {
        int half = (a.Length + 1) / 2;
        ReadOnlySpan<uint> a0 = a[..half], a1 = a[half..], b0 = b[..half], b1 = b[half..];

        Multiply(a0, b0, product[..(2 * half)]);
        Multiply(a1, b1, product[(2 * half)..]);

        var buffer = ArrayPool<uint>.Shared.Rent(4 * half + 4);
        try
        {
            // The extra limb takes the carry of the half sums, and middle is as long as both sums
            // together.
            var sumA = buffer.AsSpan(0, half + 1);
            var sumB = buffer.AsSpan(half + 1, half + 1);
            var middle = buffer.AsSpan(2 * half + 2, 2 * half + 2);
            sumA.Clear();
            sumB.Clear();
            middle.Clear();
            a0.CopyTo(sumA);
            Limbs.AddInPlace(sumA, a1);
            b0.CopyTo(sumB);
            Limbs.AddInPlace(sumB, b1);
            Multiply(sumA, sumB, middle);
            Limbs.SubtractInPlace(middle, product[..(2 * half)]);
            Limbs.SubtractInPlace(middle, product[(2 * half)..]);
            // Middle can be wider than the room above half: for 126 by 64 limbs it has 128 limbs
            // and product[63..] only 127. Its value does fit, so dropping the high zeros keeps
            // AddInPlace within range.
            int used = middle.Length;
            while (used > 0 && middle[used - 1] == 0)
                used--;
            Limbs.AddInPlace(product[half..], middle[..used]);
        }
        finally
        {
            ArrayPool<uint>.Shared.Return(buffer);
        }
    }

    /// <summary>Row by row into 64-bit columns, reducing the columns only every few rows.</summary>
    static void Schoolbook(ReadOnlySpan<uint> a, ReadOnlySpan<uint> b, Span<uint> product)
    {
        int columns = a.Length + b.Length;
        ulong[]? rented = null;
        Span<ulong> sums = columns <= StackColumns
            ? stackalloc ulong[columns]
            : (rented = ArrayPool<ulong>.Shared.Rent(columns)).AsSpan(0, columns);
        // Rented arrays keep old values. The stack buffer is not cleared here, so it relies on the
        // runtime zeroing stackalloc memory.
        if (rented is not null)
            sums.Clear();

        ref uint aStart = ref MemoryMarshal.GetReference(a);
        int row = 0;
        while (row < b.Length)
        {
            int first = row;
            int end = Math.Min(b.Length, row + RowsPerReduction);
            for (; row < end; row++)
            {
                uint factor = b[row];
                if (factor != 0)
                    AddRow(ref sums[row], ref aStart, a.Length, factor);
            }
            // Later rows start at higher columns, so those below first are already final. The rows
            // just added reach column end + a.Length − 2; the one above it receives the carry.
            Reduce(sums, first, end - 1 + a.Length);
        }

        for (int i = 0; i < columns; i++)
            product[i] = (uint)sums[i];
        if (rented is not null)
            ArrayPool<ulong>.Shared.Return(rented);
    }

    /// <summary>columns[i] += factor × a[i] for i below length.</summary>
    static void AddRow(ref ulong columns, ref uint a, int length, uint factor)
    {
        int i = 0;
        if (Avx2.IsSupported)
        {
            var factors = Vector256.Create(factor);
            for (; i <= length - 4; i += 4)
            {
                // Widens four limbs to 64-bit lanes, since Avx2.Multiply takes the low 32 bits of
                // each lane and yields full 64-bit products. The scalar loop below finishes the
                // last length % 4 limbs.
                var limbs = Avx2.ConvertToVector256Int64(Vector128.LoadUnsafe(ref a, (nuint)i)).AsUInt32();
                ref ulong target = ref Unsafe.Add(ref columns, i);
                (Vector256.LoadUnsafe(ref target) + Avx2.Multiply(limbs, factors)).StoreUnsafe(ref target);
            }
        }
        for (; i < length; i++)
            Unsafe.Add(ref columns, i) += (ulong)factor * Unsafe.Add(ref a, i);
    }

    /// <summary>Brings columns from <paramref name="first"/> on below the base, carrying upward past <paramref name="last"/> as needed.</summary>
    static void Reduce(Span<ulong> sums, int first, int last)
    {
        ulong carry = 0;
        int i = first;
        for (; i <= last; i++)
        {
            ulong value = sums[i] + carry;
            carry = value / Limbs.Base;
            sums[i] = value - carry * Limbs.Base;
        }
        for (; carry != 0; i++)
        {
            ulong value = sums[i] + carry;
            carry = value / Limbs.Base;
            sums[i] = value - carry * Limbs.Base;
        }
    }
}
