import * as THREE from '../vendor/three/three.module.js';
import { FrameState } from './frame-state.js';
import { World } from './world.js';
import { Interface } from './interface.js';
import { Captions } from './captions.js';
import { Sounds } from './audio.js';
import { Videos } from './video.js';
import { Connection } from './connection.js';
import { Sight } from './sight.js';
import { listenToPlayer, screenMessage, TextEntry, textFieldAt } from './input.js';
import { fitScreen } from './fit.js';
import { contained } from './contained.js';
import { showNo3d } from './no-3d.js';
import { pageWords } from './page-words.js';
import { ViewLost } from './view-lost.js';

// The browser may refuse to draw 3D (WebGL 2 turned off or missing, a blocked graphics driver):
// then the page tells the player so instead of connecting.
function makeWorld(canvas) {
  try {
    return new World(new THREE.WebGLRenderer({ canvas, antialias: true }));
  } catch (error) {
    console.warn('The browser draws no 3D here:', error);
    return null;
  }
}

const state = new FrameState();
let world = makeWorld(document.getElementById('world'));
const videos = new Videos();
const ui = new Interface(document.getElementById('interface'), texture => videos.pictureFor(texture, state));
const captionsToggle = document.getElementById('captions-toggle');
const captions = new Captions(document.getElementById('captions'), captionsToggle);
const sounds = new Sounds();
const status = document.getElementById('status');
const notices = document.getElementById('notices');
const typing = document.getElementById('typing');
const textEntry = new TextEntry(typing, (message) => connection.send(message));

// What a test or a curious player can read from the console.
const watch = { connected: false, snapshots: 0, differences: 0, ticks: 0, drawnFrame: -1, quit: false, state, sounds, world, captions, videos };
if (world) {
  world.three = THREE;
}
const viewLost = new ViewLost(document.getElementById('page-controls'));

// The browser may take the 3D view away (a graphics reset, a phone short of memory) and give it
// back later. While it is away nothing is built or drawn on it. When it comes back, three.js,
// which heard of it first, has started the renderer afresh on it, and everything drawn before
// belongs to the view that was lost: the world is built anew on that renderer from the game's
// state, and the old drawing is let go without a call to the view, which no longer holds it.
let viewGone = false;
function watchView(canvas) {
  canvas.addEventListener('webglcontextlost', () => {
    viewGone = true;
    viewLost.show(state.hasFrame ? state.language : null);
  });
  canvas.addEventListener('webglcontextrestored', () => {
    viewGone = false;
    world = new World(world.renderer);
    world.three = THREE;
    watch.world = world;
    worldFit = '';
    resized = true;
    viewLost.hide();
  });
}

const manifest = fetch('manifest.json').then(response => response.json()).then(json => sounds.useManifest(json));

// A tap or key lets the browser start audio, in the events each browser counts as the player's
// own: a touch counts when the finger lifts (on an iPhone only its touchend), a mouse button on
// its release or click, a key when pressed. Every such gesture starts the audio again if the
// browser has held it back meanwhile (an iPhone after a call).
for (const gesture of ['pointerup', 'touchend', 'click', 'keydown']) {
  window.addEventListener(gesture, () => {
    if (sounds.running) {
      return;
    }
    const unlocked = contained('sound', () => sounds.unlock(), Promise.resolve());
    // A start the browser refuses is tried again at the next gesture.
    unlocked.then(() => heard([]), () => {});
  }, { capture: true });
}

function heard(started) {
  contained('sound', () => sounds.sync(state, started, performance.now() / 1000));
  contained('captions', () => captions.soundsStarted(started.map((sound) => sounds.pathOf(sound.clip)), state.language));
}

// A phone opens its keyboard only for a focus made while the tap is handled: a tap on one of the
// game's text fields focuses the page's text field at once, before the game tells of its editing.
for (const gesture of ['pointerup', 'touchend']) {
  window.addEventListener(gesture, (event) => {
    const point = event.changedTouches?.[0] ?? event;
    const fit = fitScreen(state.screenWidth, state.screenHeight, window.innerWidth, window.innerHeight);
    textEntry.tapped(textFieldAt(state, point.clientX, point.clientY, fit));
  }, { capture: true });
}
window.yardling = watch;

let drawnVersion = -1;
let resized = true;

// The game has closed, and its host with it: until a game plays again, a host that does not
// answer has to be started on the computer again.
let gameClosed = false;

// The game's language, once a frame has told it: the page's own words follow it.
let gameLanguage = null;
const words = () => pageWords(gameLanguage);

// The names and hints of the page's own controls, in the language of its words.
let labelledIn;
function labelControls() {
  if (gameLanguage === labelledIn) {
    return;
  }
  labelledIn = gameLanguage;
  captionsToggle.title = words().captionsHint;
  captionsToggle.setAttribute('aria-label', words().captions);
  typing.setAttribute('aria-label', words().typing);
}
labelControls();

// What the page says over the game while it is not playing; once the game has closed, with a
// button that asks for it again.
function showStatus(text, { playAgain = false } = {}) {
  status.hidden = text === null;
  if (text === null) {
    return;
  }
  const line = document.createElement('p');
  line.textContent = text;
  status.replaceChildren(line);
  if (playAgain) {
    const button = document.createElement('button');
    button.type = 'button';
    button.textContent = words().playAgain;
    button.addEventListener('click', () => {
      watch.quit = false;
      showStatus(words().connecting);
      connection.resume();
    });
    status.append(button);
    // The one thing left to do: Enter or Space presses it at once.
    button.focus({ preventScroll: true });
  }
}

function openAddress(url) {
  if (!/^https?:/i.test(url)) {
    return;
  }
  if (window.open(url, '_blank', 'noopener')) {
    return;
  }
  // The browser blocked the new window: the player opens it with a tap of their own.
  const notice = document.createElement('div');
  notice.className = 'notice';
  const link = document.createElement('a');
  link.href = url;
  link.target = '_blank';
  link.rel = 'noopener';
  link.textContent = `${words().open} ${url}`;
  link.addEventListener('click', () => notice.remove());
  notice.append(link);
  notices.append(notice);
}

const sight = new Sight((message) => connection.send(message));
const connection = new Connection({
  onOpen(hidden) {
    watch.connected = true;
    sight.connected(hidden);
    connection.send(screenMessage());
    showStatus(words().waiting);
  },
  onMessage(message) {
    if (message.snapshot) {
      const started = state.reset(message.snapshot);
      gameLanguage = state.language;
      labelControls();
      watch.snapshots++;
      watch.quit = false;
      gameClosed = false;
      showStatus(null);
      // A connection's first frame is its only snapshot: the page has joined a host, maybe one
      // started again after another went, and hears only what this one plays.
      contained('sound', () => sounds.silence());
      heard(started.sounds);
      contained('captions', () => captions.moviesStarted(started.movies));
    } else if (message.difference) {
      if (!state.apply(message.difference)) {
        connection.restart();
        return;
      }
      gameLanguage = state.language;
      labelControls();
      watch.differences++;
      heard(message.difference.soundsStarted ?? []);
      contained('captions', () => captions.moviesStarted(message.difference.moviesStarted ?? []));
    } else if (message.tick !== undefined) {
      // The frame after this page's, at the normal pace, in which nothing changed but the game time.
      state.apply({ frame: state.frame + 1, gameTime: message.tick });
      watch.ticks++;
    } else if (message.open) {
      openAddress(message.open);
    } else if (message.keyboard) {
      textEntry.show(message.keyboard);
    } else if (message.quit) {
      watch.quit = true;
      gameClosed = true;
      contained('sound', () => sounds.silence());
      connection.hold();
      showStatus(words().closed, { playAgain: true });
    }
  },
  onClose(code, closeReason) {
    watch.connected = false;
    watch.closeReason = closeReason;
    state.frame = -1;
    if (!watch.quit) {
      showStatus(words().goodbyes[code] ?? (closeReason || words().lost));
    }
  },
  onAway() {
    if (gameClosed) {
      showStatus(words().notRunning);
    }
  },
});

watch.connection = connection;
sight.watch();

listenToPlayer((message) => connection.send(message), document.getElementById('page-controls'), typing);

window.addEventListener('resize', () => {
  resized = true;
  connection.send(screenMessage());
});

let moving = false;
let worldFit = '';

function draw() {
  requestAnimationFrame(draw);
  if (!state.hasFrame || (state.version === drawnVersion && !resized && !moving)) {
    return;
  }
  const now = performance.now() / 1000;
  viewLost.speak(state.language);
  moving = viewGone ? state.hasMovers : syncWorld(now);
  contained('interface', () => ui.sync(state, window.innerWidth, window.innerHeight, state.gameTimeAt(now * 1000)));
  contained('captions', () => captions.place(state, window.innerWidth, window.innerHeight));
  moving = contained('videos', () => videos.draw(state, now), false) || moving;
  // Heard from where the sounds and the camera have got to by now.
  if (state.soundsMove || state.mainCamera()?.since !== undefined) {
    contained('sound', () => sounds.sync(state, [], now));
  }
  if (viewGone) {
    drawnVersion = state.version;
    return;
  }
  // A world whose programs are still being built is drawn once they are ready.
  if (!world.render()) {
    return;
  }
  drawnVersion = state.version;
  watch.drawnFrame = state.frame;
}

// Brings the world up to the game's state in the window's fit; true while something in it moves by itself.
function syncWorld(now) {
  const fit = fitScreen(state.screenWidth, state.screenHeight, window.innerWidth, window.innerHeight);
  const fitted = `${fit.left} ${fit.top} ${fit.width} ${fit.height}`;
  if (resized || fitted !== worldFit) {
    // The world is drawn in the game's screen's shape, never stretched to another window's.
    world.resize(fit.width, fit.height, window.devicePixelRatio || 1);
    Object.assign(world.renderer.domElement.style, { left: `${fit.left}px`, top: `${fit.top}px`, width: `${fit.width}px`, height: `${fit.height}px` });
    worldFit = fitted;
    resized = false;
  }
  return world.sync(state, now);
}

if (world) {
  contained('sound', () => sounds.prepare());
  watchView(world.renderer.domElement);
  // The clips' lengths come with the manifest, before the first frame.
  showStatus(words().connecting);
  manifest.finally(() => connection.open());
  requestAnimationFrame(draw);
} else {
  showNo3d(status);
  // Without a game there is nothing to caption.
  captionsToggle.hidden = true;
}
