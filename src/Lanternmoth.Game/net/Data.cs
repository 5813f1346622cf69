namespace QuillonClient;

/// <summary>The wrapper around the user record in a <see cref="UserModel"/>.</summary>
public sealed class Data
{
    public User? user { get; set; }
}
