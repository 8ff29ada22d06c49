namespace Brix.Remote
{
    /// <summary>Where the remote settings service stands.</summary>
    public enum RemoteState : int
    {
        /// <summary>No fetch was ever asked for.</summary>
        NotYetInit = 0,
        /// <summary>A fetch is under way.</summary>
        Processing = 1,
        /// <summary>The last fetch succeeded and the record holds its values.</summary>
        ReadyToUse = 2,
        /// <summary>The last fetch failed.</summary>
        LoadFail = 3,
    }
}
