/*
 * Signs images and checks signatures with one elliptic curve key, which is generated or read from
 * a PEM file. Verifies hashes the image and leaves the rest to VerifiesHash, which also serves
 * callers that hold only the hash. Sign and PrivatePem need the private half, so they throw on a
 * key from ReadPublic.
 */
using System.Security.Cryptography;

namespace Quillmere.Services.Modules;

/// <summary>The publisher's key, or its public half: ECDSA P-256 over SHA-256.</summary>
public sealed class PublisherKey
{
    private const string P256 = "1.2.840.10045.3.1.7";

    private readonly Lock _gate = new();
    private readonly ECDsa _key;

    private PublisherKey(ECDsa key) => _key = key;

    public string PublicPem => _key.ExportSubjectPublicKeyInfoPem() + "\n";

    public string PrivatePem => _key.ExportPkcs8PrivateKeyPem() + "\n";

    public static PublisherKey Generate() => new(ECDsa.Create(ECCurve.NamedCurves.nistP256));

    public static PublisherKey ReadPublic(string path) => Read(path, "PUBLIC KEY");

    public static PublisherKey ReadPrivate(string path) => Read(path, "PRIVATE KEY");

    public byte[] Sign(byte[] image) => _key.SignData(image, HashAlgorithmName.SHA256);

    public bool Verifies(byte[] image, byte[]? signature) => VerifiesHash(SHA256.HashData(image), signature);

    public bool VerifiesHash(byte[] hash, byte[]? signature)
    {
        // ECDsa instances are not guaranteed to be thread-safe, so checks take turns. Verifies
        // hashes before it gets here, outside the lock.
        lock (_gate)
        {
            return signature is not null && _key.VerifyHash(hash, signature);
        }
    }

    private static PublisherKey Read(string path, string label)
    {
        var pem = File.ReadAllText(path);
        var key = ECDsa.Create();
        Exception? cause = null;
        try
        {
            key.ImportFromPem(pem);
            // The import takes either half, so the label tells them apart: ReadPublic refuses a
            // private key's file.
            if (pem.Contains(label) && key.ExportParameters(includePrivateParameters: false).Curve.Oid?.Value == P256)
            {
                return new PublisherKey(key);
            }
        }
        catch (Exception fault) when (fault is ArgumentException or CryptographicException)
        {
            cause = fault;
        }

        // A wrong label or curve arrives here without a cause.
        throw new InvalidDataException($"{path} holds no P-256 {label.ToLowerInvariant()}.", cause);
    }
}
