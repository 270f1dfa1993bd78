// Makes what the program takes from npm packages, in a form that needs no Node at run time.
// Usage: node derive.js <folder with node_modules> <output folder>
import { spawnSync } from "node:child_process";
import { copyFileSync, mkdirSync, readFileSync, rmSync, writeFileSync } from "node:fs";
import { createRequire } from "node:module";
import { dirname, join, resolve } from "node:path";
import { fileURLToPath, pathToFileURL } from "node:url";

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

  // The faces for scripts that Inter lacks come in one weight each, which keeps the largest, the three of East Asia,
  // to a quarter of what all weights would take.
  for (const [name, folder, family] of [
    ["Arabic", "noto-sans-arabic", "NotoSansArabic"],
    ["Devanagari", "noto-sans-devanagari", "NotoSansDevanagari"],
    ["Thai", "noto-sans-thai", "NotoSansThai"],
    ["Japanese", "noto-sans-jp", "NotoSansJP"],
    ["Korean", "noto-sans-kr", "NotoSansKR"],
    ["Chinese", "noto-sans-sc", "NotoSansSC"],
    ["Emoji", "noto-emoji", "NotoEmoji"],
  ]) {
    copyFileSync(source(`@expo-google-fonts/${folder}/400Regular/${family}_400Regular.ttf`), target(`Fonts/Fallback/${name}.ttf`));
    copyFileSync(source(`@expo-google-fonts/${folder}/LICENSE_FONT`), target(`Fonts/Fallback/${name}-LICENSE.txt`));
  }
  const hebrew = readFileSync(source("@fontsource/noto-sans-hebrew/files/noto-sans-hebrew-hebrew-400-normal.woff2"));
  writeFileSync(target("Fonts/Fallback/Hebrew.ttf"), await require("wawoff2").decompress(hebrew));
  copyFileSync(source("@fontsource/noto-sans-hebrew/LICENSE"), target("Fonts/Fallback/Hebrew-LICENSE.txt"));
}

// Both packages embed their WebAssembly in a script, so it is caught on its way into the runtime.
async function deriveModule(name, script, start) {
  const instantiate = WebAssembly.instantiate;
  WebAssembly.instantiate = (binary, imports) => {
    writeFileSync(target(`Modules/${name}.wasm`), new Uint8Array(binary));
    return instantiate(binary, imports);
  };
  await start(await import(pathToFileURL(source(script))));
  WebAssembly.instantiate = instantiate;
}

function deriveDecomposer() {
  const library = target("Modules/libvhacd.so");
  const shim = fileURLToPath(new URL("vhacd.cpp", import.meta.url));
  const options = ["-std=c++17", "-O2", "-shared", "-fPIC", "-fvisibility=hidden", "-s", "-w"];
  rmSync(library, { force: true });
  const compiler = spawnSync("g++", [...options, "-I", source("vhacd-js/include"), shim, "-o", library], {
    stdio: "inherit",
  });
  if (compiler.error) {
    console.log("No g++ was found, so imported furniture will collide as single convex hulls.");
  } else if (compiler.status !== 0) {
    process.exit(1);
  }
  copyFileSync(source("vhacd-js/LICENSE"), target("Modules/vhacd-LICENSE.txt"));
}

await deriveFonts();
await deriveModule("meshoptimizer", "meshoptimizer/meshopt_simplifier.js", module => module.MeshoptSimplifier.ready);
copyFileSync(source("meshoptimizer/LICENSE.md"), target("Modules/meshoptimizer-LICENSE.txt"));
await deriveModule("xatlas", "xatlas-wasm/dist/index.mjs", module => module.default());
deriveDecomposer();
