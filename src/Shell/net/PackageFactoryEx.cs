/*
 * Overrides the hooks through which the inherited CreatePackage(byte[], int, int) cuts out a
 * message, so that it reads 8-byte headers and yields PackageEx objects whose bodies stay
 * compressed until decode runs.
 */
namespace Core.Net;

/// <summary>Builds <see cref="PackageEx"/> messages with the 8-byte wire header.</summary>
public class PackageFactoryEx : PackageFactory
{
    public override int HeaderSize() => PackageHeaderEx.ByteSize;

    public override PackageHeader? CreatePackageHeader(byte[] data, int offset, int length)
    {
        if (length < HeaderSize()) return null;
        var h = new PackageHeaderEx();
        return h.Unserial(data, offset) ? h : null;
    }

    public override Package CreatePackage() => new PackageEx();

    protected override Package CreatePackage(PackageHeader header, byte[] body) => new PackageEx(header, body);
}
