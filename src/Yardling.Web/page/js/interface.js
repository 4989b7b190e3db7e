import { pageTop, pagePoint } from './axes.js';
import { placeLines, characterAdvance } from './text-layout.js';
import { fitScreen } from './fit.js';
import { tileLabel } from './tile-label.js';

const fontFamily = '"DejaVu Sans Mono", "Liberation Mono", Menlo, Consolas, monospace';

// How wide the engine draws one character of the page's monospace font at a font size, in page
// pixels, measured once a size: an engine may round the font's advance to whole pixels (WebKit
// does), so the advance is not the same fraction of every size. The probe is a line of the page,
// drawn as any other, out of sight.
const probeCharacters = 100;

class FontAdvances {
  constructor() {
    this.bySize = new Map();
    this.probe = null;
  }

  at(fontPixels) {
    const size = Math.round(fontPixels * 100) / 100;
    let advance = this.bySize.get(size);
    if (advance === undefined) {
      advance = this.measure(size);
      this.bySize.set(size, advance);
    }
    return advance;
  }

  measure(size) {
    if (!this.probe) {
      this.probe = document.createElement('span');
      Object.assign(this.probe.style, { position: 'fixed', left: '0', top: '0', visibility: 'hidden', whiteSpace: 'pre', fontFamily, lineHeight: '1' });
      this.probe.textContent = '0'.repeat(probeCharacters);
      document.body.append(this.probe);
    }
    this.probe.style.fontSize = `${size}px`;
    const width = this.probe.getBoundingClientRect().width / probeCharacters;
    return width > 0 ? width : characterAdvance * size;
  }
}

function css([r, g, b]) {
  return `rgb(${Math.round(r * 255)} ${Math.round(g * 255)} ${Math.round(b * 255)})`;
}

// The box an element covers on the page: left, top, width, height and, for a turned element, the
// transform that carries its upright box onto its four corners.
function elementBox(entry, screenHeight) {
  if (!entry.corners) {
    const [x, y, width, height] = entry.rect;
    return { left: x, top: pageTop(y, height, screenHeight), width, height, transform: null };
  }
  const [ox, oy] = pagePoint(entry.corners.upperLeft, screenHeight);
  const [rx, ry] = pagePoint(entry.corners.upperRight, screenHeight);
  const [dx, dy] = pagePoint(entry.corners.lowerLeft, screenHeight);
  const width = Math.hypot(rx - ox, ry - oy);
  const height = Math.hypot(dx - ox, dy - oy);
  const across = width > 0 ? [(rx - ox) / width, (ry - oy) / width] : [1, 0];
  const down = height > 0 ? [(dx - ox) / height, (dy - oy) / height] : [0, 1];
  return { left: 0, top: 0, width, height, transform: [across[0], across[1], down[0], down[1], ox, oy] };
}

// The element's alpha at the game time: one that fades carries its rate and the game time it had its alpha at.
function alphaAt(entry, gameTime) {
  const alpha = entry.alpha ?? 1;
  if (!entry.alphaRate) {
    return alpha;
  }
  return Math.min(1, Math.max(0, alpha + entry.alphaRate * (gameTime - entry.alphaSince)));
}

// How much of a filled image shows at the game time: one whose fill changes carries its rate and the game time it had its fill at.
function fillAt(image, gameTime) {
  const amount = image.fillAmount ?? 0;
  return image.fillRate ? Math.min(1, Math.max(0, amount + image.fillRate * (gameTime - image.fillSince))) : amount;
}

// A filled image shows only part of itself: a bar from one side, or a sweep around the centre.
function fillStyle(style, image, gameTime) {
  if (image?.type !== 'filled') {
    return;
  }
  const amount = fillAt(image, gameTime);
  const hidden = `${((1 - amount) * 100).toFixed(3)}%`;
  const origin = image.fillOrigin ?? 0;
  switch (image.fillMethod ?? 'horizontal') {
    case 'horizontal':
      style.clipPath = origin === 1 ? `inset(0 0 0 ${hidden})` : `inset(0 ${hidden} 0 0)`;
      break;
    case 'vertical':
      style.clipPath = origin === 1 ? `inset(0 0 ${hidden} 0)` : `inset(${hidden} 0 0 0)`;
      break;
    default: {
      const start = [180, 90, 0, 270][origin] ?? 180;
      const degrees = amount * 360;
      const sweep = (image.fillClockwise ?? true)
        ? `conic-gradient(from ${start}deg, #000 ${degrees}deg, transparent 0)`
        : `conic-gradient(from ${start}deg, transparent ${360 - degrees}deg, #000 0)`;
      style.maskImage = sweep;
      style.webkitMaskImage = sweep;
    }
  }
}

// Draws the game's interface as HTML elements over the world, in the game's screen pixels,
// scaled to the window. Touches never stop here: they all go to the game, which finds what they hit.
export class Interface {
  // `movingPicture(texture)` gives an element to show for a texture a video plays into, or null.
  constructor(root, movingPicture = () => null) {
    this.root = root;
    this.movingPicture = movingPicture;
    this.views = new Map();
    this.fontAdvances = new FontAdvances();
  }

  // gameTime: the game time the page stands at now, to which fading elements have faded.
  sync(state, windowWidth, windowHeight, gameTime) {
    const { screenWidth, screenHeight } = state;
    const root = this.root.style;
    root.width = `${screenWidth}px`;
    root.height = `${screenHeight}px`;
    const fit = fitScreen(screenWidth, screenHeight, windowWidth, windowHeight);
    root.transform = `translate(${fit.left}px, ${fit.top}px) scale(${fit.scale})`;

    for (const [id, view] of this.views) {
      if (!state.elements.has(id)) {
        view.node.remove();
        this.views.delete(id);
      }
    }
    for (const [id, entry] of state.elements) {
      const view = this.views.get(id);
      if (view && view.entry === entry && view.screenHeight === screenHeight) {
        // A fading or filling element goes on by the game time; a clipped one is inside its clip.
        const element = view.node.classList.contains('clip') ? view.node.firstChild : view.node;
        if (entry.alphaRate) {
          element.style.opacity = `${alphaAt(entry, gameTime)}`;
        }
        if (entry.image?.fillRate) {
          fillStyle(element.style, entry.image, gameTime);
        }
        continue;
      }
      const node = this.build(entry, screenHeight, gameTime);
      if (view) {
        view.node.replaceWith(node);
      } else {
        this.root.append(node);
      }
      this.views.set(id, { entry, node, screenHeight });
    }
  }

  build(entry, screenHeight, gameTime) {
    const element = document.createElement('div');
    element.className = 'element';
    element.dataset.id = entry.id;
    element.dataset.name = entry.name ?? '';
    element.dataset.order = entry.order;
    const box = elementBox(entry, screenHeight);
    const style = element.style;
    style.left = `${box.left}px`;
    style.top = `${box.top}px`;
    style.width = `${box.width}px`;
    style.height = `${box.height}px`;
    if (box.transform) {
      style.transform = `matrix(${box.transform.join(',')})`;
    }
    style.opacity = `${alphaAt(entry, gameTime)}`;
    if (entry.interactable !== undefined) {
      element.dataset.button = entry.interactable ? 'on' : 'off';
      element.classList.toggle('locked', !entry.interactable);
    }

    if (entry.text) {
      this.drawText(element, entry.text, box);
    } else {
      this.drawPicture(element, entry, box, gameTime);
    }

    if (!entry.clip) {
      style.zIndex = `${entry.order}`;
      return element;
    }
    // A mask above the element cuts it to the mask's rectangle.
    const [cx, cy, cw, ch] = entry.clip;
    const clip = document.createElement('div');
    clip.className = 'clip';
    const clipTop = pageTop(cy, ch, screenHeight);
    Object.assign(clip.style, { left: `${cx}px`, top: `${clipTop}px`, width: `${cw}px`, height: `${ch}px`, zIndex: `${entry.order}` });
    if (box.transform) {
      box.transform[4] -= cx;
      box.transform[5] -= clipTop;
      style.transform = `matrix(${box.transform.join(',')})`;
    } else {
      style.left = `${box.left - cx}px`;
      style.top = `${box.top - clipTop}px`;
    }
    clip.append(element);
    return clip;
  }

  drawPicture(element, entry, box, gameTime) {
    const color = entry.color ?? [1, 1, 1, 1];
    element.style.backgroundColor = css(color);
    const picture = entry.image?.sprite ?? entry.texture;
    const moving = entry.texture && !entry.textureContent ? this.movingPicture(entry.texture) : null;
    if (entry.textureContent) {
      // A picture that came as a file (a download) is drawn as itself.
      element.classList.add('picture');
      Object.assign(element.style, { backgroundImage: `url("${entry.textureContent}")`, backgroundSize: '100% 100%' });
    } else if (moving) {
      element.append(moving);
    } else if (picture) {
      // No art yet: the picture is a tile that says what it would show, in the game's words; one
      // the game gives no words for is the tile alone. A file name is never shown.
      element.classList.add('tile');
      if (entry.description) {
        element.append(tileLabel(entry.description, box.width, box.height));
      }
    }
    fillStyle(element.style, entry.image, gameTime);
  }

  drawText(element, text, box) {
    for (const line of placeLines(text, box.width, box.height)) {
      const row = document.createElement('div');
      row.className = 'line';
      // The width the game laid the line out at, in the game's screen pixels.
      row.dataset.width = `${line.width}`;
      // Drawn at the width the game laid the line out, however wide this engine draws the font.
      const stretch = line.fontPixels > 0 ? line.advance / this.fontAdvances.at(line.fontPixels) : 1;
      Object.assign(row.style, {
        top: `${line.top}px`,
        left: `${line.left}px`,
        height: `${line.height}px`,
        lineHeight: `${line.height}px`,
        fontSize: `${line.fontPixels}px`,
        transform: `scaleX(${stretch})`,
      });
      for (const run of line.runs) {
        const span = document.createElement('span');
        span.textContent = run.text;
        span.style.color = css(run.color ?? [0, 0, 0, 1]);
        row.append(span);
      }
      element.append(row);
    }
  }
}
