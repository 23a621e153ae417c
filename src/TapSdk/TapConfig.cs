namespace TapSdk;

/// <summary>The SDK's configuration: the client's id and token, the login service's address, the region, the analytics and the language of its windows.</summary>
public sealed class TapConfig
{
    private TapConfig(string clientId, string clientToken, string serverUrl, RegionType region, TapDBConfig db, string language)
    {
        Language = language;
        ClientId = clientId;
        ClientToken = clientToken;
        ServerUrl = serverUrl;
        Region = region;
        DBConfig = db;
    }

    public string ClientId { get; }

    /// <summary>The client token; never logged.</summary>
    public string ClientToken { get; }

    /// <summary>The login service's base address.</summary>
    public string ServerUrl { get; }

    public RegionType Region { get; }

    public TapDBConfig DBConfig { get; }

    /// <summary>The game's language code ("zh-cn", "en-us", ...): the SDK's windows speak English for English, else Chinese.</summary>
    public string Language { get; }

    public override string ToString() => $"TapConfig(client {ClientId}, {ServerUrl}, {Region})";

    /// <summary>Builds a <see cref="TapConfig"/> step by step; <see cref="ConfigBuilder"/> checks and makes it.</summary>
    public sealed class Builder
    {
        private string _clientId = "";
        private string _clientToken = "";
        private string _serverUrl = "";
        private TapSdk.RegionType _region = TapSdk.RegionType.CN;
        private TapDBConfig _db = new(false, null, null, false);
        private string _language = "zh-cn";

        public Builder ClientID(string clientId)
        {
            _clientId = clientId ?? "";
            return this;
        }

        public Builder ClientToken(string clientToken)
        {
            _clientToken = clientToken ?? "";
            return this;
        }

        public Builder ServerURL(string serverUrl)
        {
            _serverUrl = serverUrl ?? "";
            return this;
        }

        public Builder RegionType(TapSdk.RegionType region)
        {
            _region = region;
            return this;
        }

        public Builder TapDBConfig(bool enable, string? channel, string? gameVersion, bool advertiserIdCollection)
        {
            _db = new TapDBConfig(enable, channel, gameVersion, advertiserIdCollection);
            return this;
        }

        /// <summary>The language of the SDK's windows, the game's language code; "zh-cn" when not given.</summary>
        public Builder Language(string language)
        {
            _language = string.IsNullOrEmpty(language) ? "zh-cn" : language.ToLowerInvariant();
            return this;
        }

        /// <summary>The configuration.</summary>
        /// <exception cref="ArgumentException">The client id or token is empty, or the address is not absolute http(s).</exception>
        public TapConfig ConfigBuilder()
        {
            if (_clientId.Length == 0)
                throw new ArgumentException("The SDK configuration has no client id.");
            if (_clientToken.Length == 0)
                throw new ArgumentException($"The SDK configuration of client '{_clientId}' has no client token.");
            if (!Uri.TryCreate(_serverUrl, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                throw new ArgumentException($"The SDK configuration's server address '{_serverUrl}' is not an absolute http(s) address.");
            return new TapConfig(_clientId, _clientToken, _serverUrl, _region, _db, _language);
        }
    }
}
