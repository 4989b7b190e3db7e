// For players who cannot hear: every sound that starts is shown for a moment as a caption that says
// what is heard, in the language of the game's texts. It is an option of the page, off unless the
// player turns it on, and the page remembers the choice. Captions stand where they cover nothing
// the player reads or presses in the game's interface.

import { heardAs } from './sound-recipes.js';
import { fitScreen } from './fit.js';
import { readAndPressed, freeSpot } from './free-spot.js';

const shownSeconds = 2.5;
const mostShown = 4;

const remembered = 'yardling.captions';

// A browser that keeps no site data (storage blocked, some private windows) throws on reading or
// writing it: the choice then lasts as long as the page.
function recall() {
  try {
    return localStorage.getItem(remembered);
  } catch {
    return null;
  }
}

function remember(choice) {
  try {
    localStorage.setItem(remembered, choice);
  } catch {
    // Kept for this page only.
  }
}

export class Captions {
  constructor(root, toggle) {
    this.root = root;
    this.toggle = toggle;
    this.on = recall() === 'on';
    this.screen = null;
    this.placedFor = null;
    // The captions' size, measured again only when a caption comes or goes: measuring in every
    // drawn frame would make the browser lay the page out again there.
    this.size = null;
    this.showToggle();
    toggle.addEventListener('click', () => this.turn(!this.on));
  }

  turn(on) {
    this.on = on;
    remember(on ? 'on' : 'off');
    this.showToggle();
    if (!on) {
      this.root.replaceChildren();
      this.size = null;
    }
  }

  showToggle() {
    this.toggle.setAttribute('aria-pressed', String(this.on));
    this.toggle.classList.toggle('on', this.on);
  }

  // The clips started, by their paths in the manifest.
  soundsStarted(paths, language) {
    if (!this.on) {
      return;
    }
    for (const path of paths) {
      this.show(`♪ ${heardAs(path, language)}`);
    }
  }

  moviesStarted(movies) {
    if (!this.on) {
      return;
    }
    for (const movie of movies) {
      this.show(`▶ ${movie.url}`);
    }
  }

  // The interface as drawn now, in a window of this size: the captions move clear of it.
  place(state, windowWidth, windowHeight) {
    this.screen = { state, windowWidth, windowHeight };
    this.moveClear();
  }

  moveClear() {
    const caption = this.root.firstElementChild;
    if (!caption || !this.screen) {
      return;
    }
    const { state, windowWidth, windowHeight } = this.screen;
    this.size ??= { width: this.root.offsetWidth, height: this.root.offsetHeight };
    const { width, height } = this.size;
    const key = `${state.version} ${windowWidth} ${windowHeight} ${width} ${height}`;
    if (key === this.placedFor) {
      return;
    }
    this.placedFor = key;
    const fit = fitScreen(state.screenWidth, state.screenHeight, windowWidth, windowHeight);
    const spot = freeSpot(width, height, windowWidth, windowHeight, readAndPressed(state, fit));
    Object.assign(this.root.style, { left: `${spot.left}px`, top: `${spot.top}px`, bottom: 'auto', transform: 'none' });
  }

  // A sound that starts again while its caption shows (footsteps) keeps the one caption longer.
  show(text) {
    const shown = [...this.root.children].find(caption => caption.textContent === text);
    if (shown) {
      clearTimeout(shown.fadeTimer);
      shown.style.opacity = '1';
      this.fadeLater(shown);
      return;
    }

    const caption = document.createElement('div');
    caption.className = 'caption';
    caption.textContent = text;
    this.root.append(caption);
    while (this.root.children.length > mostShown) {
      this.root.firstElementChild.remove();
    }
    this.size = null;
    this.moveClear();
    this.fadeLater(caption);
  }

  fadeLater(caption) {
    caption.fadeTimer = setTimeout(() => {
      caption.style.opacity = '0';
      caption.fadeTimer = setTimeout(() => {
        caption.remove();
        this.size = null;
        this.moveClear();
      }, 400);
    }, shownSeconds * 1000);
  }
}
