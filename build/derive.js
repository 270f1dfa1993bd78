// Makes what the program takes from npm packages, in a form that needs no Node at run time.
// Usage: node derive.js <folder with node_modules> <output folder>
import { copyFileSync, mkdirSync, readFileSync, writeFileSync } from "node:fs";
import { createRequire } from "node:module";
import { dirname, join, resolve } from "node:path";

const [packages, output] = process.argv.slice(2).map(path => resolve(path));
const require = createRequire(join(packages, "package.json"));

const source = path => join(packages, "node_modules", path);

function target(path) {
  const file = join(output, path);
  mkdirSync(dirname(file), { recursive: true });
  return file;
}

async function deriveFonts() {
  for (const style of ["400Regular", "500Medium", "600SemiBold", "700Bold"]) {
    const weight = parseInt(style);
    copyFileSync(source(`@expo-google-fonts/inter/${style}/Inter_${style}.ttf`), target(`Fonts/Inter-${weight}.ttf`));
  }
  copyFileSync(source("@expo-google-fonts/inter/LICENSE_FONT"), target("Fonts/Inter-LICENSE.txt"));

  // The symbols come as WOFF2 only, which the painter cannot read.
  const packed = readFileSync(source("@material-symbols/font-400/material-symbols-rounded.woff2"));
  writeFileSync(target("Fonts/Symbols.ttf"), await require("wawoff2").decompress(packed));
  copyFileSync(source("@material-symbols/font-400/LICENSE"), target("Fonts/Symbols-LICENSE.txt"));
}

await deriveFonts();
