namespace Core.Net;

/// <summary>How a message body is compressed. Only <see cref="No"/> and <see cref="Zip"/> occur.</summary>
public enum NCompressType : int
{
    No = 0,
    /// <summary>The body is a gzip stream of the original body.</summary>
    Zip = 1,
    z7 = 2,
}
