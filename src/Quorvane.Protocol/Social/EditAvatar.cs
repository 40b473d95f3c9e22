namespace Quorvane.Protocol;

/// <summary>Request "editProfile": a new avatar picture. It has no description member; the answer is a <see cref="Player"/>.</summary>
public class EditAvatar
{
    public string? request;
    public Data? data;

    /// <summary>The picture and the player's unchanged nickname.</summary>
    public class Data
    {
        /// <summary>"data:image/png;base64," followed by the padded Base64 of a PNG file.</summary>
        public string? encodedAvatarData;
        public string? nickName;
    }
}
