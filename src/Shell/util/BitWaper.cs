/// <summary>Bit operations for scripts.</summary>
public static class BitWaper
{
    public static int xor(int a, int b) => a ^ b;
}
