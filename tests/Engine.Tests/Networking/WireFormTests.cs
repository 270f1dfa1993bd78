using CsCheck;
using Engine.Networking;

namespace Engine.Tests.Networking;

public sealed class WireFormTests
{
    [Fact]
    public void PackedIntegersComeBack() => Gen.Select(Gen.ULong, Gen.Long).Sample((unsigned, signed) =>
    {
        var writer = new MessageWriter(capacity: 0);
        writer.WritePacked(unsigned);
        writer.WritePackedSigned(signed);

        var reader = new MessageReader(writer.Memory);
        return reader.ReadPacked() == unsigned && reader.ReadPackedSigned() == signed && reader.Remaining == 0;
    });

    [Fact]
    public void ValuesHaveTheirAgreedLayout()
    {
        var writer = new MessageWriter();
        writer.WriteGuid(Guid.Parse("00112233-4455-6677-8899-aabbccddeeff"));
        writer.WriteByteArray([7]);
        writer.WriteString("€");
        writer.WriteFixedText("a€€", size: 8);

        Assert.Equal(
            "33221100554477668899AABBCCDDEEFF" + "0100000007" + "01000000AC20" + "040061E282AC0000",
            Convert.ToHexString(writer.Written));
        Assert.Equal("a€", new MessageReader(writer.Memory[^8..]).ReadFixedText(size: 8));
    }

    [Fact]
    public void AReaderRefusesWhatCannotBeTrue()
    {
        (string Hex, Action<MessageReader> Read)[] cases =
        [
            ("FFFFFF7F00", reader => reader.ReadByteArray()),
            ("FFFFFFFF00", reader => reader.ReadByteArray()),
            ("FFFFFF7F00", reader => reader.ReadArray(element => element.ReadGuid())),
            ("FFFFFFFF0F", reader => reader.ReadString()),
            ("FFFFFFFFFFFFFFFFFFFFFF", reader => reader.ReadPacked()),
            ("8080808010", reader => reader.ReadPackedSigned(int.MaxValue)),
            ("0000C07F", reader => reader.ReadSingle()),
            ("02", reader => reader.ReadBool()),
            ("05000000", reader => reader.ReadEnum<LogLevel>()),
            ("00", reader => reader.ReadRequired(element => element.ReadString())),
            ("02006162", reader => reader.ReadFixedText(size: 4)),
        ];

        Assert.All(cases, bad =>
            Assert.Throws<MalformedMessageException>(
                () => bad.Read(new MessageReader(Convert.FromHexString(bad.Hex)))));
    }
}
