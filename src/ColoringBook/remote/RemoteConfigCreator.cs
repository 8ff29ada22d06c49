using Engine;

namespace Brix.Remote
{
    /// <summary>An authored settings record in the form the settings server publishes; nothing reads it at run time.</summary>
    public sealed class RemoteConfigCreator : ConfigAsset
    {
        public RemoteStats stats = new();

        /// <summary>Where the record's text is to be written.</summary>
        public string Path = "";

        public RemoteStats Stats => stats;
    }
}
