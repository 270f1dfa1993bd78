// Has Chromium lay out each case of a table and writes the boxes back into it. Needed only after changing the table.
// Usage, after a build: node measure-layouts.js Layouts.xml
const { execFileSync } = require("node:child_process");
const { mkdtempSync, readFileSync, rmSync, writeFileSync } = require("node:fs");
const { tmpdir } = require("node:os");
const { join, resolve } = require("node:path");

/**
 * The table is both input and output: it is read here and overwritten at the end.
 */
const table = process.argv[2];
/**
 * Resolved from the script's folder, so the working directory does not matter.
 */
const fonts = resolve(__dirname, "../../../artifacts/derived/Fonts");
const weights = [400, 500, 600, 700];
/**
 * Drops the old boxes, so a second run does not add a second box attribute.
 */
const xml = readFileSync(table, "utf8").replace(/ box="[^"]*"/g, "");

/**
 * HTML ignores the slash in a self-closing div, so such tags are written out in full; otherwise
 * the next sibling would become a child. Boxes are measured after the fonts load and are relative
 * to the parent: a parent at 10 and a child at 25 give 15. A titled div is its own origin and
 * gives 0 0.
 */
const page = `<!doctype html><meta charset="utf-8">
<style>
  ${weights.map(w => `@font-face { font-family: Inter; font-weight: ${w}; src: url(file://${fonts}/Inter-${w}.ttf) }`).join("")}
  body { font: 14px Inter; font-variant-ligatures: none; text-rendering: geometricPrecision; overflow-wrap: break-word }
  div { display: flex; flex-direction: column; position: relative; box-sizing: border-box;
        min-width: 0; min-height: 0; align-content: flex-start }
</style>
<body>${xml.replace(/<(div[^>]*)\/>/g, "<$1></div>")}
<script>
  Promise.all([...document.fonts].map(font => font.load())).then(() => {
    const boxes = [...document.querySelectorAll("div")].map(div => {
      const box = div.getBoundingClientRect();
      const origin = div.title || !div.offsetParent ? box : div.parentElement.getBoundingClientRect();
      return [box.x - origin.x, box.y - origin.y, box.width, box.height].map(n => +n.toFixed(2)).join(" ");
    });
    document.body.textContent = boxes.join(",");
  });
</script>`;

const folder = mkdtempSync(join(tmpdir(), "layouts-"));
writeFileSync(join(folder, "page.html"), page);
const dom = execFileSync(
  "chromium",
  ["--headless", "--no-sandbox", "--disable-background-networking", `--user-data-dir=${folder}`,
    "--virtual-time-budget=5000", "--dump-dom", join(folder, "page.html")],
  { encoding: "utf8", stdio: ["ignore", "pipe", "ignore"] });
rmSync(folder, { recursive: true });

/**
 * The page has replaced its body with plain text, so reading up to the next tag yields the whole
 * list.
 */
const boxes = dom.match(/<body>([^<]*)/)[1].split(",");
// Both the list and the opening tags are in document order, so each tag takes the next box. The
// box goes after a leading title.
writeFileSync(table, xml.replace(/<div( title="[^"]*")?/g, start => `${start} box="${boxes.shift().trim()}"`));
