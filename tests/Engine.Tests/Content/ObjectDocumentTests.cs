// The object document reader: what it refuses, and that it refuses a deep hostile hierarchy quickly.
using System.Text;
using Engine;

namespace Engine.Tests.Content;

/// <summary>
/// Most documents here are written out by hand as JSON, so that a case can break one rule and leave
/// the rest of the document in order.
/// </summary>
public class ObjectDocumentTests
{
    /// <summary>
    /// The reader takes bytes, so the text goes in as UTF-8.
    /// </summary>
    private static ObjectDocument Parse(string json) => ObjectDocument.Parse(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Each row pairs a bad document with a fragment of the message it must give, so rewording a
    /// message in the reader breaks its row. The two loop rows differ on purpose: object 1 listing
    /// itself is a "cycle", while 1 to 2 to 3 and back to 2 gives object 2 the parents 1 and 3 and
    /// is reported as "two parents".
    /// </summary>
    [Theory]
    [InlineData("[]", "not a JSON object")]
    [InlineData("{\"format\":2,\"kind\":\"template\",\"root\":1,\"objects\":[]}", "unsupported format 2")]
    [InlineData("{\"format\":1,\"kind\":\"prefab\",\"root\":1,\"objects\":[]}", "unknown kind")]
    [InlineData("{\"format\":1,\"kind\":\"template\",\"root\":1,\"objects\":{}}", "not a list")]
    [InlineData("{\"format\":1,\"kind\":\"template\",\"root\":2,\"objects\":[{\"id\":1,\"kind\":\"object\",\"name\":\"a\"}]}", "missing root 2")]
    [InlineData("{\"format\":1,\"kind\":\"template\",\"root\":1,\"objects\":[{\"id\":1,\"kind\":\"object\",\"name\":\"a\"},{\"id\":1,\"kind\":\"object\",\"name\":\"b\"}]}", "duplicate id 1")]
    [InlineData("{\"format\":1,\"kind\":\"template\",\"root\":1,\"objects\":[{\"id\":1,\"kind\":\"object\",\"name\":\"a\",\"children\":[2]}]}", "missing child 2")]
    [InlineData("{\"format\":1,\"kind\":\"template\",\"root\":1,\"objects\":[{\"id\":1,\"kind\":\"object\",\"name\":\"a\",\"children\":[1]}]}", "cycle")]
    [InlineData("{\"format\":1,\"kind\":\"template\",\"root\":1,\"objects\":[{\"id\":1,\"kind\":\"object\",\"name\":\"a\",\"children\":[2]},{\"id\":2,\"kind\":\"object\",\"name\":\"b\",\"children\":[3]},{\"id\":3,\"kind\":\"object\",\"name\":\"c\",\"children\":[2]}]}", "two parents")]
    [InlineData("{\"format\":1,\"kind\":\"template\",\"root\":1,\"objects\":[{\"id\":1,\"kind\":\"object\",\"name\":\"a\",\"components\":[2]},{\"id\":2,\"kind\":\"data\",\"type\":\"T\"}]}", "is not a component")]
    [InlineData("{\"format\":1,\"kind\":\"template\",\"root\":1,\"objects\":[{\"id\":1,\"kind\":\"object\",\"name\":\"a\"},{\"id\":2,\"kind\":\"component\",\"type\":\"T\"}]}", "belongs to no object")]
    [InlineData("{\"format\":1,\"kind\":\"asset\",\"root\":1,\"objects\":[{\"id\":1,\"kind\":\"object\",\"name\":\"a\"}]}", "wrong kind")]
    [InlineData("{\"format\":1,\"kind\":\"template\",\"root\":\"1\",\"objects\":[]}", "not a 32-bit integer")]
    [InlineData("{\"format\":1,\"kind\":\"template\",\"root\":1,\"objects\":[{\"id\":1,\"kind\":\"object\",\"name\":7}]}", "not a text")]
    public void BadDocumentsAreRefused(string json, string message)
    {
        // Throws wants this exact type, so a JSON parser's own exception leaking out would fail
        // the row.
        var e = Assert.Throws<ContentFormatException>(() => Parse(json));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void CycleOutsideTheRootIsRefused()
    {
        // Root 1 stands alone, while 2 and 3 are each other's only parent. No object has two
        // parents and a walk down from the root never meets them, so the loop must be looked for
        // among the unreached objects too.
        var e = Assert.Throws<ContentFormatException>(() => Parse(
            "{\"format\":1,\"kind\":\"template\",\"root\":1,\"objects\":[{\"id\":1,\"kind\":\"object\",\"name\":\"a\"}," +
            "{\"id\":2,\"kind\":\"object\",\"name\":\"b\",\"children\":[3]},{\"id\":3,\"kind\":\"object\",\"name\":\"c\",\"children\":[2]}]}"));
        Assert.Contains("cycle", e.Message);
    }

    [Fact]
    public void DeepChainIsCheckedInLinearTime()
    {
        // One chain of 200,000 objects, each the child of the one before. A check that recursed
        // per level could exhaust the stack, and one that climbed to the root from each object
        // would take about 20 billion steps.
        const int n = 200_000;
        var sb = new StringBuilder("{\"format\":1,\"kind\":\"template\",\"root\":1,\"objects\":[");
        for (int i = 1; i <= n; i++)
        {
            if (i > 1) sb.Append(',');
            sb.Append("{\"id\":").Append(i).Append(",\"kind\":\"object\",\"name\":\"n\"");
            // The last object gets no children, since id 200001 does not exist and would be
            // refused as a missing child.
            if (i < n) sb.Append(",\"children\":[").Append(i + 1).Append(']');
            sb.Append('}');
        }
        sb.Append("]}");
        var doc = Parse(sb.ToString());
        Assert.Equal(n, doc.Objects.Count);
    }

    [Fact]
    public void WrittenDocumentReadsBackTheSame()
    {
        var doc = Parse(BundleFixtures.Template);
        var again = ObjectDocument.Parse(doc.ToBytes());
        // Compares two written forms, not the fixture's text, so the fixture's own spacing does
        // not matter.
        Assert.Equal(doc.ToBytes(), again.ToBytes());
        Assert.Equal(new AssetReference("base.ab", "README", "Engine.TextAsset"), again.AssetReferences().First());
    }
}
