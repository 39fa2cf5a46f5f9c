// The engine log handler that KW.Dbg installs to prefix every line with the frame count and the game time.
using System.Globalization;
using System.Text;
using Engine;

namespace KW;

public static partial class Dbg
{
    public sealed class DbgLogHandler : ILogHandler
    {
        private readonly ILogHandler _defaultHandler;
        private LogSetting _setting;
        private readonly StringBuilder _bld = new();

        /// <summary>Wraps the engine log's handler of this moment.</summary>
        public DbgLogHandler()
        {
            _defaultHandler = EngineLog.Handler;
        }

        internal ILogHandler DefaultHandler => _defaultHandler;

        internal LogSetting Setting
        {
            get => _setting;
            set => _setting = value;
        }

        /// <summary>Passes the line on with the prefixes of the setting in front of the format.</summary>
        public void LogFormat(LogKind logType, EngineObject? context, string format, params object?[] args)
        {
            if ((_setting & LogSetting.PrefixFrame) != 0)
                _bld.Append(Engine.Time.FrameCount.ToString(CultureInfo.InvariantCulture)).Append(' ');
            if ((_setting & LogSetting.PrefixTime) != 0)
                _bld.Append('[').Append(Engine.Time.GameTime.ToString("F3", CultureInfo.InvariantCulture)).Append("] ");
            _bld.Append(": ").Append(format);
            string prefixed = _bld.ToString();
            _bld.Clear();
            _defaultHandler.LogFormat(logType, context, prefixed, args);
        }

        public void LogException(Exception exception, EngineObject? context) => _defaultHandler.LogException(exception, context);
    }
}
