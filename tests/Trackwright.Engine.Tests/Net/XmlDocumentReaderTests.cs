/*
 * Checks the XML reader on a sample feed and on input it has to refuse. Read returns a result
 * object in both cases: on success it holds a root node to query by path, and on failure a null
 * root and a reason, so callers need no exception handling. The first tests cover path selection,
 * text and missing names; the later ones cover document types, malformed input and the limits on
 * size and depth.
 */
namespace Trackwright.Engine.Tests;

public class XmlDocumentReaderTests
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes, so the XML declaration stands at
    /// the very first character, where XML requires it. The feed holds a nested game 99, a second
    /// game without bundleId and two separated count elements, which the tests below rely on.
    /// </summary>
    const string Feed = """
        <?xml version="1.0" encoding="utf-8"?>
        <games>
          <!-- maker's feed -->
          <count id="2"/>
          <game id="1">
            <bundleId>com.trackwright.game.pro</bundleId>
            <adsEnabled>false</adsEnabled>
          </game>
          <other><game id="99"/></other>
          <game id="2">
            <promoText>Rock &amp; <![CDATA[<Roll>]]> <b>Racer</b></promoText>
            <Link>https://example.com/?id=a&amp;b</Link>
          </game>
          <count id="3"/>
        </games>
        """;

    [Fact]
    public void Paths_select_direct_children_in_document_order()
    {
        XmlReadResult doc = XmlDocumentReader.Read(Feed);

        Assert.True(doc.Succeeded, doc.Error);
        Assert.Equal("", doc.Error);
        // Paths on the document start with the root's own name. Game 99 is left out because its
        // parent is other and not games.
        Assert.Equal(new[] { "1", "2" }, doc.Select("games/game").Select(g => g.Attribute("id")));
        Assert.Equal(new[] { "2", "3" }, doc.Select("games/count").Select(c => c.Attribute("id")));
        // The second game has no bundleId and simply adds nothing to the result.
        Assert.Equal(new[] { "com.trackwright.game.pro" }, doc.Select("games/game/bundleId").Select(b => b.Text));
        // Paths on a node start at its children, so the root's name is not repeated.
        Assert.Single(doc.Root!.Select("other/game"));
    }

    [Fact]
    public void Text_content_joins_text_cdata_and_descendants_and_keeps_whitespace()
    {
        XmlReadResult doc = XmlDocumentReader.Read(Feed);
        XmlElementNode second = doc.Select("games/game")[1];

        // Four pieces are joined: text with a resolved entity, CDATA taken literally, a lone
        // space, and the text inside the b element. If whitespace-only text were dropped, the
        // result would end in "<Roll>Racer".
        Assert.Equal("Rock & <Roll> Racer", second.Child("promoText")!.Text);
        Assert.Equal("https://example.com/?id=a&b", second.Child("Link")!.Text);
        Assert.Equal("", doc.Select("games/count")[0].Text);
        Assert.Equal(" padded ", XmlDocumentReader.Read("<a> padded </a>").Root!.Text);
    }

    [Fact]
    public void Missing_names_give_null_or_nothing_and_matching_is_case_sensitive()
    {
        XmlReadResult doc = XmlDocumentReader.Read(Feed);
        XmlElementNode first = doc.Select("games/game")[0];

        Assert.Null(first.Attribute("ID"));
        Assert.Null(first.Child("link"));
        // Only the second game has a Link, so the lookup must not reach beyond the node it is
        // called on.
        Assert.Null(first.Child("Link"));
        Assert.Empty(doc.Select("Games/game"));
        // The first path step has to match the root's name; it is not skipped.
        Assert.Empty(doc.Select("feed/game"));
        Assert.Empty(doc.Select("games/game/missing"));
        Assert.Empty(doc.Select(""));
    }

    /// <summary>
    /// A document type is refused as such, even the harmless plain one, so entities are neither
    /// expanded nor fetched. In the last case each level repeats the one before ten times, so lol9
    /// would grow to a billion copies of "lol".
    /// </summary>
    public static TheoryData<string, string> WithDocumentTypes => new()
    {
        { "plain doctype", "<!DOCTYPE games><games/>" },
        { "internal entity", "<!DOCTYPE games [<!ENTITY x \"y\">]><games>&x;</games>" },
        { "external entity", "<!DOCTYPE games [<!ENTITY xxe SYSTEM \"file:///etc/passwd\">]><games>&xxe;</games>" },
        { "external dtd", "<!DOCTYPE games SYSTEM \"http://127.0.0.1:1/evil.dtd\"><games/>" },
        {
            "billion laughs",
            """
            <?xml version="1.0"?>
            <!DOCTYPE lolz [
              <!ENTITY lol "lol">
              <!ENTITY lol1 "&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;">
              <!ENTITY lol2 "&lol1;&lol1;&lol1;&lol1;&lol1;&lol1;&lol1;&lol1;&lol1;&lol1;">
              <!ENTITY lol3 "&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;">
              <!ENTITY lol4 "&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;">
              <!ENTITY lol5 "&lol4;&lol4;&lol4;&lol4;&lol4;&lol4;&lol4;&lol4;&lol4;&lol4;">
              <!ENTITY lol6 "&lol5;&lol5;&lol5;&lol5;&lol5;&lol5;&lol5;&lol5;&lol5;&lol5;">
              <!ENTITY lol7 "&lol6;&lol6;&lol6;&lol6;&lol6;&lol6;&lol6;&lol6;&lol6;&lol6;">
              <!ENTITY lol8 "&lol7;&lol7;&lol7;&lol7;&lol7;&lol7;&lol7;&lol7;&lol7;&lol7;">
              <!ENTITY lol9 "&lol8;&lol8;&lol8;&lol8;&lol8;&lol8;&lol8;&lol8;&lol8;&lol8;">
            ]>
            <games><game id="1">&lol9;</game></games>
            """
        },
    };

    /// <summary>
    /// These are the kinds of reply a feed address may really give, such as an HTML page or plain
    /// text. The entity nbsp is unknown because XML predefines only five names.
    /// </summary>
    public static TheoryData<string, string?> Malformed => new()
    {
        { "unclosed root", "<games><game id=\"1\">" },
        { "mismatched end", "<games></game>" },
        { "two roots", "<games/><games/>" },
        { "duplicate attribute", "<games><count id=\"1\" id=\"2\"/></games>" },
        { "unknown entity", "<games>&nbsp;</games>" },
        { "plain text", "Service Unavailable" },
        { "html error page", "<html><body><p>404<br></body></html>" },
        { "empty", "" },
        { "null", null },
    };

    [Theory]
    [MemberData(nameof(WithDocumentTypes))]
    [MemberData(nameof(Malformed))]
    public void Refused_documents_give_a_failed_result_with_a_reason(string name, string? text)
    {
        XmlReadResult doc = XmlDocumentReader.Read(text);

        Assert.False(doc.Succeeded, name);
        Assert.Null(doc.Root);
        Assert.NotEqual("", doc.Error);
        // Select on a failed result gives an empty list, so code that only loops over matches
        // works without checking Succeeded.
        Assert.Empty(doc.Select("games/game"));
    }

    [Fact]
    public void A_document_over_the_size_cap_is_refused_before_parsing()
    {
        // The text is 7 + 200 + 8 = 215 characters, which passes under the default cap and fails
        // under 100. The error must name the cap.
        string text = "<games>" + new string('x', 200) + "</games>";

        Assert.True(XmlDocumentReader.Read(text).Succeeded);
        XmlReadResult capped = XmlDocumentReader.Read(text, maxCharacters: 100);
        Assert.False(capped.Succeeded);
        Assert.Contains("100", capped.Error);
    }

    [Fact]
    public void Nesting_deeper_than_the_cap_is_refused()
    {
        // The cap is inclusive: exactly MaxDepth nested elements are read, and one more wrapped
        // around them is refused.
        int depth = XmlDocumentReader.MaxDepth;
        string ok = string.Concat(Enumerable.Repeat("<a>", depth)) + string.Concat(Enumerable.Repeat("</a>", depth));
        string deep = "<a>" + ok + "</a>";

        Assert.True(XmlDocumentReader.Read(ok).Succeeded);
        Assert.False(XmlDocumentReader.Read(deep).Succeeded);
    }
}
