using System.Globalization;
using Glowline.Engine.Storage;

namespace Glowline.Engine;

public static partial class Log
{
    /// <summary>
    /// Appends dated lines to a file, flushing each one so a crash keeps the tail. When the file passes
    /// <see cref="RotateBytes"/> it becomes <c>NAME.1</c> (older ones move up, the oldest past
    /// <see cref="KeptFiles"/> goes) and a fresh file starts.
    /// </summary>
    public sealed class FileSink : ISink, IDisposable
    {
        public const long RotateBytes = 4 * 1024 * 1024;
        public const int KeptFiles = 3;

        private readonly long _rotateBytes;
        private FileStream _stream;
        private long _length;

        public FileSink(string path, long rotateBytes = RotateBytes)
        {
            Path = System.IO.Path.GetFullPath(path);
            _rotateBytes = rotateBytes;
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            _stream = RegularFile.OpenAppend(Path);
            _length = _stream.Length;
            if (_length >= _rotateBytes) Rotate();
        }

        public string Path { get; }

        private const string DateFormat = "yyyy-MM-dd HH:mm:ss.fff ";

        // The game logs from frames of play (a haptic pulse, a level report). The log's lock keeps
        // writers one at a time.
        private readonly LineBuffer _line = new(256);

        public void Write(bool isError, string line)
        {
            var chars = _line.Room(DateFormat.Length + line.Length + 1);
            DateTime.Now.TryFormat(chars, out int n, DateFormat, CultureInfo.InvariantCulture);
            line.AsSpan().CopyTo(chars[n..]);
            n += line.Length;
            chars[n++] = '\n';
            int count = _line.WriteTo(_stream, n);
            _stream.Flush();
            _length += count;
            if (_length >= _rotateBytes) Rotate();
        }

        private void Rotate()
        {
            _stream.Dispose();
            for (int n = KeptFiles; n >= 1; n--)
            {
                var older = Path + "." + n.ToString(CultureInfo.InvariantCulture);
                var newer = n == 1 ? Path : Path + "." + (n - 1).ToString(CultureInfo.InvariantCulture);
                if (n == KeptFiles) SafeFile.TryDelete(older);
                if (File.Exists(newer)) File.Move(newer, older, overwrite: true);
            }
            _stream = RegularFile.OpenAppend(Path);
            _length = _stream.Length;
        }

        public void Dispose() => _stream.Dispose();

        public override string ToString() => Path;
    }
}
