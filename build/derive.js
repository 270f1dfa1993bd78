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

// The Draco decoder's module comes with short names that only its loader script can tell. That script is read for
// them, so that the program calls the decoder's functions by their own names.
function deriveDraco() {
  const folder = source("draco3dgltf");
  const script = readFileSync(join(folder, "draco_decoder_gltf_nodejs.js"), "utf8");
  const exports = new Map();
  for (const [, name, short] of script.matchAll(/a\._(\w+)=\s*a\.asm\.([\w$]+)\)/g)) {
    exports.set(short, name);
  }
  exports.set(script.match(/ja=a\.asm\.(\w+);/)[1], "memory");
  exports.set(script.match(/oa\.unshift\(a\.asm\.(\w+)\)/)[1], "__wasm_call_ctors");

  // What the decoder asks of its host: to stop, to throw, to grow its memory and to copy within it. The loader
  // lists them by their short names; that it still reads as below shows that the names still mean this.
  const imports = new Map([
    ["b", ["__cxa_throw", "b:function(e,b,c){(new A(e)).init(b,c);pd++;throw e;}"]],
    ["a", ["abort", 'a:function(){y("")}']],
    ["d", ["emscripten_memcpy_big", "d:function(e,b,c){ia.copyWithin(e,b,b+c)}"]],
    ["c", ["emscripten_resize_heap", "c:function(e){var b=ia.length;"]],
  ]);
  const host = script.slice(script.indexOf("qd={"));
  if (![...imports.values()].every(([, code]) => host.includes(code)) || exports.size < 100) {
    throw new Error("The Draco decoder's loader is not the one these names were read from.");
  }

  const binary = readFileSync(join(folder, "draco_decoder_gltf.wasm"));
  const names = new Map([...imports].map(([short, [name]]) => [short, name]));
  writeFileSync(target("Modules/draco.wasm"), renameWasm(binary, names, exports));
  writeFileSync(target("Modules/draco-LICENSE.txt"), "Apache-2.0, as the package draco3dgltf 1.5.7 states.\n");
}

// Rewrites the import and export sections of a module with other names; the rest is copied as it is.
function renameWasm(binary, imports, exports) {
  let at = 8;
  const parts = [binary.subarray(0, 8)];
  const leb = () => {
    let value = 0, shift = 0, byte;
    do {
      byte = binary[at++];
      value |= (byte & 0x7f) << shift;
      shift += 7;
    } while (byte & 0x80);
    return value >>> 0;
  };
  const toLeb = value => {
    const bytes = [];
    do {
      let byte = value & 0x7f;
      value >>>= 7;
      bytes.push(value ? byte | 0x80 : byte);
    } while (value);
    return bytes;
  };
  const name = () => {
    const length = leb();
    at += length;
    return binary.subarray(at - length, at).toString("utf8");
  };
  const encodeName = text => [...toLeb(Buffer.byteLength(text)), ...Buffer.from(text)];
  const limits = () => {
    const flags = binary[at++];
    leb();
    if (flags & 1) leb();
  };

  while (at < binary.length) {
    const id = binary[at++];
    const size = leb();
    const end = at + size;
    if (id !== 2 && id !== 7) {
      parts.push(Buffer.from([id, ...toLeb(size)]), binary.subarray(at, end));
      at = end;
      continue;
    }

    const body = [...toLeb(leb())];
    while (at < end) {
      if (id === 2) {
        const module = name(), field = name();
        const start = at;
        const kind = binary[at++];
        if (kind === 0) leb();
        else if (kind === 1) { at++; limits(); }
        else if (kind === 2) limits();
        else at += 2;
        const renamed = module === "a" && imports.has(field) ? ["env", imports.get(field)] : [module, field];
        body.push(...encodeName(renamed[0]), ...encodeName(renamed[1]), ...binary.subarray(start, at));
      } else {
        const field = name();
        const start = at;
        at++;
        leb();
        body.push(...encodeName(exports.get(field) ?? field), ...binary.subarray(start, at));
      }
    }
    parts.push(Buffer.from([id, ...toLeb(body.length)]), Buffer.from(body));
  }
  return Buffer.concat(parts);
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
await deriveModule("meshopt_decoder", "meshoptimizer/meshopt_decoder.mjs", module => module.MeshoptDecoder.ready);
deriveDraco();
deriveDecomposer();
