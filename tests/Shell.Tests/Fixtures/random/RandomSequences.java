// Prints reference sequences of the JDK's java.util.Random into random-sequences.txt.
// Run: javac -d /tmp/randseq RandomSequences.java && java -cp /tmp/randseq RandomSequences > random-sequences.txt
// Each line: seed, operation, bound (or -), then 20 values from a fresh generator made with that seed.
// Floats and doubles are printed as their raw bits, so the comparison is exact.
import java.util.Random;

public class RandomSequences {
    static final int COUNT = 20;

    public static void main(String[] args) {
        long[] seeds = { 0L, 1L, 42L, -1L, 123456789L, 0x5DEECE66DL, Long.MIN_VALUE, Long.MAX_VALUE, (1L << 48) + 5 };
        int[] bounds = { 1, 2, 16, 1 << 30, 3, 7, 10, 100, 1000, 1000000007, (1 << 30) + 1, Integer.MAX_VALUE };
        for (long seed : seeds) {
            line(seed, "nextInt", "-", r -> Integer.toString(r.nextInt()));
            for (int bound : bounds)
                line(seed, "nextIntBound", Integer.toString(bound), r -> Integer.toString(r.nextInt(bound)));
            line(seed, "nextLong", "-", r -> Long.toString(r.nextLong()));
            line(seed, "nextBoolean", "-", r -> Boolean.toString(r.nextBoolean()));
            line(seed, "nextFloat", "-", r -> Integer.toString(Float.floatToRawIntBits(r.nextFloat())));
            line(seed, "nextDouble", "-", r -> Long.toString(Double.doubleToRawLongBits(r.nextDouble())));
        }
    }

    interface Draw { String next(Random r); }

    static void line(long seed, String op, String bound, Draw draw) {
        Random r = new Random(seed);
        StringBuilder sb = new StringBuilder();
        sb.append(seed).append(' ').append(op).append(' ').append(bound);
        for (int i = 0; i < COUNT; i++)
            sb.append(' ').append(draw.next(r));
        System.out.println(sb);
    }
}
