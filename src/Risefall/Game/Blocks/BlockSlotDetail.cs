using System.Numerics;
using Risefall.Platform;

namespace Risefall.Game.Blocks;

public partial class BlockController
{
    /// <summary>One slot of a row being made: a run of columns filled with blocks left to right.</summary>
    public sealed class BlockSlotDetail
    {
        public int startIndex;
        public int length;

        /// <summary>Tutorial rows: this slot's block is the one the guide asks the player to move.</summary>
        public bool blockTutorial;

        /// <summary>Tutorial rows: where the guide's hand goes when it shows this block's move.</summary>
        public Vector3 positionTutorial;

        /// <summary>Tutorial rows: a wait carried with the slot; the row makers do not read it.</summary>
        public float waitTimeTutorial = 1f;

        /// <summary>The widths, minus one, of the blocks that fill the slot, left to right. A long slot is
        /// cut in two halves first.</summary>
        public List<int> GetBlocksType(int width, GameRandom random)
        {
            var answer = new List<int>();
            var l = length;
            if (l == 0)
            {
                return answer;
            }
            var split = width == 8 ? l > 5 : l > 6;
            if (split)
            {
                var first = l / 2;
                answer.AddRange(GetBlock(width, first, random));
                answer.AddRange(GetBlock(width, l - first, random));
            }
            else
            {
                answer.AddRange(GetBlock(width, l, random));
            }
            return answer;
        }

        /// <summary>The widths, minus one, of the blocks that fill a run of <paramref name="length"/> cells.</summary>
        public List<int> GetBlock(int width, int length, GameRandom random)
        {
            var l = length;
            if (l <= (width == 8 ? 3 : 4) && random.Percent() <= 70f)
            {
                return new List<int> { l - 1 };
            }
            var a = random.RangeInclusive(1, l - 1);
            var rest = l - a;
            var b = 0;
            if (width == 8 && rest > 4)
            {
                b = random.RangeInclusive(2, rest - 1);
                rest -= b;
            }
            var s = a + rest;
            if (s >= 2 && s <= 5 && random.Percent() <= 50f)
            {
                a = s / 2;
                rest = s - a;
            }
            var answer = new List<int> { a - 1 };
            if (rest > 0)
            {
                answer.Add(rest - 1);
            }
            if (b > 0)
            {
                answer.Add(b - 1);
            }
            return answer;
        }
    }
}
