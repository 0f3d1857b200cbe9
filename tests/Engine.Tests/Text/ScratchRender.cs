/*
 * Renders two multilingual samples through the layout and the shared glyph atlas and writes them
 * as PNG files under /tmp, to be judged by eye. Nothing is asserted about the pixels, so the test
 * fails only when a step throws or the fonts do not load.
 */
using Engine.Text;
namespace Engine.Tests.Text;
public class ScratchRender
{
    [Fact]
    public void RenderSample()
    {
        TextFixture.LoadFonts();
        var layout = new TextLayout();
        var s = TextSettings.Default(FontLibrary.regular, 40);
        s.color = new Color32(60, 30, 70, 255);
        string text = "Tiếng Việt: Đã lưu ảnh! <b>Bold</b> <i>italic</i> <color=orange>orange</color> <size=60>big</size>\n한국어: 코인이 부족합니다\n日本語：コインが足りません。写真を保存しました\n图片已保存到相册！ missing: \U0001F600 <b>日本語太字</b>";
        layout.Build(text, s, new Rect(0, 0, 900, 420));
        var img = TextFixture.Render(layout, 1f, out int w, out int h);
        TextFixture.SavePng("/tmp/text-sample.png", img, w, h);
        var t = TextSettings.Default(FontLibrary.title, 56);
        t.color = new Color32(200, 60, 120, 255);
        t.alignment = TextAlignment.MiddleCenter;
        // Reuses the layout object, so the first sample must already be rendered when this call
        // replaces its contents.
        layout.Build("Velvet Runway — Thời trang 패션 ファッション", t, new Rect(0, 0, 900, 200));
        img = TextFixture.Render(layout, 1f, out w, out h);
        TextFixture.SavePng("/tmp/text-title.png", img, w, h);
    }
}
