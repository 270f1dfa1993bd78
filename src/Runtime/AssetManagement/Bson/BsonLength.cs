/*
 * Runs the ordinary BSON serializer into a stream that counts instead of storing, so the size
 * comes from the same encoding that would produce the real bytes. Each kind of write ends in
 * Advance, which moves the position and keeps the furthest point reached as the length.
 */
using MongoDB.Bson;
using MongoDB.Bson.IO;
using MongoDB.Bson.Serialization;

namespace Runtime.AssetManagement.Bson;

/// <summary>Measures the encoded size of a document without holding its bytes.</summary>
public static class BsonLength
{
    public static long Of(BsonDocument document)
    {
        using var sink = new CountingStream();
        using var writer = new BsonBinaryWriter(sink);
        BsonSerializer.Serialize(writer, document);
        return sink.Length;
    }

    // Seekable, because the writer goes back to fill in each length prefix.
    private sealed class CountingStream : Stream
    {
        private long _length;

        public override bool CanRead => false;

        public override bool CanSeek => true;

        public override bool CanWrite => true;

        public override long Length => _length;

        public override long Position { get; set; }

        public override void Write(byte[] buffer, int offset, int count) => Advance(count);

        public override void Write(ReadOnlySpan<byte> buffer) => Advance(buffer.Length);

        public override void WriteByte(byte value) => Advance(1);

        public override long Seek(long offset, SeekOrigin origin) => Position = offset + origin switch
        {
            SeekOrigin.Begin => 0,
            SeekOrigin.Current => Position,
            _ => _length,
        };

        public override void SetLength(long value) => _length = value;

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override void Flush()
        {
        }

        private void Advance(int count)
        {
            Position += count;
            // Filling in a length prefix moves the position back, so the length must not simply
            // follow it: after 100 bytes, a seek to 0 and a 4 byte write leave Position at 4 and
            // the length at 100.
            _length = Math.Max(_length, Position);
        }
    }
}
